using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Game.Helpers;

/// <summary>"Destroy" for any scene object that sends pooled copies back to their pool instead.</summary>
public static class ObjectPoolingExtension
{
    /// <summary>
    /// Kills the object's tweens and those of its descendants, then returns a pooled copy to its pool (hidden or
    /// parked). An object without a pool link is moved under the pooling object and deactivated.
    /// </summary>
    public static void DestroyByPooling(this SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        KillTweensRecursive(obj);
        var link = obj.GetComponent<ObjectPoolData>();
        if (link?.ObjectData is { } pool)
        {
            pool.AddToPool(obj);
            obj.Transform.SetParent(pool.Parent, true);
            if (pool.HideObject)
                obj.SetActive(false);
            else
                obj.Transform.Position = ObjectData.ParkedPosition;
            obj.GetComponent<IPoolable>()?.OnReturnedToPool();
            return;
        }
        if (ObjectPooling.Instance is { } pooling)
            obj.Transform.SetParent(pooling.Transform, true);
        obj.SetActive(false);
    }

    /// <summary>Returns a component's object to its pool.</summary>
    public static void DestroyByPooling(this SceneComponent? component)
    {
        if (component is not null && !component.IsDestroyed)
            component.SceneObject.DestroyByPooling();
    }

    /// <summary>
    /// Returns the object to its pool after <paramref name="delay"/> seconds of real time (through its
    /// <see cref="DelayedPoolReturn"/>, so an earlier return cancels it).
    /// </summary>
    public static void DestroyByPooling(this SceneObject? obj, float delay)
    {
        if (obj is not null)
            DelayedPoolReturn.Schedule(obj, delay);
    }

    /// <summary>Kills the tweens of the object and its descendants and destroys it for good.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        Log.Info("KillTweens");
        KillTweensRecursive(obj);
        obj.Destroy();
    }

    // A copy's tweens must not keep moving it while it is idle, nor fire callbacks on its next use.
    private static void KillTweensRecursive(SceneObject obj) => obj.Transform.KillTweensInHierarchy();
}
