namespace Quillmoor.Engine.Tweening;

/// <summary>What the tween engine knows about targets: scene nodes, objects and components can be destroyed.</summary>
internal static class TweenTargets
{
    public static bool IsDead(object? target) => target switch
    {
        null => false,
        Transform t => t.SceneObject.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        SceneComponent c => c.IsDestroyed,
        _ => false,
    };

    public static Transform? TransformOf(object? target) => target switch
    {
        Transform t => t,
        SceneObject o => o.Transform,
        SceneComponent c when !c.IsDestroyed => c.Transform,
        _ => null,
    };

    /// <summary>True when the target belongs to <paramref name="root"/> or one of its descendants.</summary>
    public static bool IsInHierarchy(object? target, Transform root)
    {
        var t = TransformOf(target);
        return t is not null && (ReferenceEquals(t, root) || t.IsChildOf(root));
    }
}
