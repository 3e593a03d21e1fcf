using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The idle motion of a pickup's model, so it reads as something to take: it bobs up and down and may turn about the
/// vertical axis, endlessly while enabled.
/// </summary>
public sealed class PickupHover : SceneComponent
{
    private TweenHandle _bob;
    private TweenHandle _spin;
    private float _restHeight = float.NaN;
    private Quaternion _restRotation;

    /// <summary>How far above its rest height the model rises (authored).</summary>
    public float BobHeight { get; set; } = 0.2f;

    /// <summary>Seconds of one rise (authored).</summary>
    public float BobTime { get; set; } = 0.8f;

    /// <summary>Degrees per second of turn about the vertical axis; 0 for none (authored).</summary>
    public float SpinSpeed { get; set; }

    protected override void OnEnable()
    {
        // A pooled pickup shown again starts from the authored pose, wherever its last motion stopped.
        if (float.IsNaN(_restHeight))
        {
            _restHeight = Transform.LocalPosition.Y;
            _restRotation = Transform.LocalRotation;
        }
        Transform.SetLocalPositionAndRotation(Transform.LocalPosition with { Y = _restHeight }, _restRotation);
        if (BobHeight != 0f && BobTime > 0f)
            _bob = Transform.TweenLocalMoveY(_restHeight + BobHeight, BobTime).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        if (SpinSpeed != 0f)
            _spin = Transform.TweenRotateBy(Vector3.UnitY, SpinSpeed, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDisable()
    {
        _bob.Kill();
        _spin.Kill();
    }
}
