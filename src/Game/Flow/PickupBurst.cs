using System.Collections;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Routines;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The flash a pickup leaves where it was taken. It rides on the pickup until then; taken, it leaves the pickup (which
/// is about to go), plays its effects once where it stands and, when they are over, goes back onto a pooled pickup for
/// its next pick-up or removes itself.
/// </summary>
public sealed class PickupBurst : SceneComponent
{
    private List<ParticleEffect>? _effects;
    private Transform? _pickup;
    private Vector3 _localPosition;
    private Quaternion _localRotation;
    private Routine? _expiry;

    /// <summary>Seconds it stays after the pick-up, long enough for its particles to die (authored).</summary>
    public float Lifetime { get; set; } = 1.2f;

    /// <summary>True once it has left its pickup.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Leaves the pickup for the pickup's parent, keeping its place, and plays.</summary>
    public void Release()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        _pickup = Transform.Parent;
        _localPosition = Transform.LocalPosition;
        _localRotation = Transform.LocalRotation;
        Transform.SetParent(_pickup?.Parent, worldPositionStays: true);
        _effects ??= SceneObject.GetComponentsInChildren<ParticleEffect>();
        foreach (var effect in _effects)
        {
            effect.Stop(clear: true);
            effect.Play();
        }
        _expiry = StartRoutine(Expire());
    }

    /// <summary>Back on its pickup where it rode, effects cleared (cut short if still playing), ready for the next pick-up.</summary>
    public void Recall()
    {
        if (!IsReleased || _pickup is not { } pickup || !SceneObject.Exists(pickup.SceneObject))
            return;
        if (_expiry is { } expiry)
            StopRoutine(expiry);
        _expiry = null;
        foreach (var effect in _effects ?? [])
            effect.Stop(clear: true);
        Transform.SetParent(pickup, worldPositionStays: false);
        Transform.SetLocalPositionAndRotation(_localPosition, _localRotation);
        IsReleased = false;
    }

    private IEnumerator Expire()
    {
        yield return new WaitForSeconds(Lifetime);
        _expiry = null;
        // A pooled pickup comes back for another drop and brings its flash with it.
        if (_pickup is { } pickup && SceneObject.Exists(pickup.SceneObject) && pickup.SceneObject.GetComponent<ObjectPoolData>() is { ObjectData: not null })
            Recall();
        else
            SceneObject.Destroy();
    }
}
