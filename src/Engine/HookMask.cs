/*
 * Finds by reflection which of five SceneComponent hooks a component type overrides and keeps the
 * answer as combined bit flags. Of serves it from a dictionary shared by the process; on a miss
 * Compute asks Overrides about each hook in turn.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quillmoor.Engine;

/// <summary>Which per-frame hooks a component type overrides, so components without them cost nothing per frame.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    CollisionEnter = 8,
    CollisionExit = 16,
}

internal static class HookMaskCache
{
    private static readonly ConcurrentDictionary<Type, HookMask> _masks = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute; that is harmless, as the result depends
    /// on the type alone.
    /// </summary>
    public static HookMask Of(Type type) => _masks.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(SceneComponent.Update)))
            mask |= HookMask.Update;
        if (Overrides(type, nameof(SceneComponent.FixedUpdate)))
            mask |= HookMask.FixedUpdate;
        if (Overrides(type, nameof(SceneComponent.LateUpdate)))
            mask |= HookMask.LateUpdate;
        if (Overrides(type, nameof(SceneComponent.OnCollisionEnter)))
            mask |= HookMask.CollisionEnter;
        if (Overrides(type, nameof(SceneComponent.OnCollisionExit)))
            mask |= HookMask.CollisionExit;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var parameters = name.StartsWith("OnCollision", StringComparison.Ordinal) ? [typeof(Physics.Collision)] : Type.EmptyTypes;
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // An override keeps SceneComponent's method as its base definition. A method that merely
        // hides the hook with "new", or has other parameters, does not count.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(SceneComponent) && method.DeclaringType != typeof(SceneComponent);
    }
}
