using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The flash a pickup leaves where it was taken. It rides on the pickup until then; taken, it leaves the pickup (which
/// is about to go), plays its effects once where it stands and, when they are over, removes itself or, on a pooled
/// pickup, goes back onto it for the pickup's next use.
/// </summary>
public sealed class PickupBurst : SceneComponent
{
    private readonly Action _expire;
    private Transform? _pickup;
    private Vector3 _restPosition;
    private TweenHandle _expiry;
    private List<ParticleEffect> _effects = [];

    public PickupBurst() => _expire = Expire;

    /// <summary>Seconds it stays after the pick-up, long enough for its particles to die (authored).</summary>
    public float Lifetime { get; set; } = 1.2f;

    /// <summary>True once it has left its pickup (until it is back on a pooled one).</summary>
    public bool IsReleased { get; private set; }

    protected override void Awake()
    {
        _pickup = Transform.Parent;
        _restPosition = Transform.LocalPosition;
        _effects = SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true);
    }

    /// <summary>
    /// Leaves the pickup, keeping its place, and plays: for the pickup's parent, or for a pooled pickup's pool, which
    /// outlives the level the pickup lay in.
    /// </summary>
    public void Release()
    {
        // A pooled pickup taken again before its last flash was over calls it back first.
        if (IsReleased)
        {
            if (!IsPooled)
                return;
            ComeBack();
        }
        IsReleased = true;
        var stays = PoolOfPickup()?.Parent ?? _pickup?.Parent;
        Transform.SetParent(stays, worldPositionStays: true);
        foreach (var effect in _effects)
        {
            effect.Stop(clear: true);
            effect.Play();
        }
        _expiry.Kill();
        _expiry = Tweens.DelayedCall(Lifetime, _expire).SetTarget(this);
    }

    private bool IsPooled => PoolOfPickup() is not null;

    private ObjectData? PoolOfPickup() =>
        _pickup is { SceneObject.IsDestroyed: false } pickup ? pickup.SceneObject.GetComponent<ObjectPoolData>()?.ObjectData : null;

    private void Expire()
    {
        if (IsPooled)
            ComeBack();
        else
            SceneObject.Destroy();
    }

    // Back onto its pickup where it was authored, quiet, for the pickup's next use.
    private void ComeBack()
    {
        _expiry.Kill();
        foreach (var effect in _effects)
            effect.Stop(clear: true);
        Transform.SetParent(_pickup, worldPositionStays: false);
        Transform.LocalPosition = _restPosition;
        IsReleased = false;
    }
}
