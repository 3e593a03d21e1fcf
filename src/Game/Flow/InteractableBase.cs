using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Flow;

/// <summary>
/// A trigger volume that reacts to one kind of unit: the subclass hears when a collider carrying a
/// <typeparamref name="T"/> enters or leaves; the base can make it fire once, destroy it or return it to its pool.
/// A copy returned to its pool fires again when it is taken next.
/// </summary>
public abstract class InteractableBase<T> : SceneComponent, IPoolable where T : class
{
    private bool _isTriggered;

    /// <summary>Fire only once (authored).</summary>
    public bool TriggerOneTime { get; set; }

    /// <summary>Not used by the logic (authored).</summary>
    public bool EnableLog { get; set; }

    /// <summary>Destroy the object after the first firing (authored).</summary>
    public bool DestroyAfterTrigger { get; set; }

    /// <summary>Return the object to its pool after the first firing (authored).</summary>
    public bool SendToPoolAfterTrigger { get; set; }

    /// <summary>True once it has fired and ignores further entries.</summary>
    public bool IsTriggered => _isTriggered;

    /// <summary>Makes it fire again.</summary>
    public void ResetInteractable() => _isTriggered = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isTriggered)
            return;
        var unit = other.SceneObject.GetComponent<T>();
        if (unit is null)
            return;
        if (TriggerOneTime)
            _isTriggered = true;
        TriggerEnter(unit);
        if (DestroyAfterTrigger)
        {
            _isTriggered = true;
            Tweens.KillHierarchy(Transform);
            SceneObject.Destroy();
        }
        else if (SendToPoolAfterTrigger)
        {
            _isTriggered = true;
            Tweens.KillHierarchy(Transform);
            SceneObject.DestroyByPooling();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var unit = other.SceneObject.GetComponent<T>();
        if (unit is not null)
            TriggerExit(unit);
    }

    /// <summary>Forgets its firing, so the copy fires again on its next use.</summary>
    public void OnReturnedToPool() => ResetInteractable();

    /// <summary>A <typeparamref name="T"/> entered the trigger.</summary>
    protected abstract void TriggerEnter(T unit);

    /// <summary>A <typeparamref name="T"/> left the trigger.</summary>
    protected abstract void TriggerExit(T unit);
}
