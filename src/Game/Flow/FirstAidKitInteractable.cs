using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content.Audio;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The first-aid kit enemies drop: its model turns slowly while it lies there; the gunman walking in gets back a share
/// of his maximum hit points (never above the maximum) and his heal effect plays.
/// </summary>
public sealed class FirstAidKitInteractable : InteractableBase<PlayerBehaviour>
{
    private TweenHandle _spin;
    private Quaternion? _restRotation;

    /// <summary>Share of the maximum hit points given back (authored).</summary>
    public float HealPercentage { get; set; } = 0.3f;

    /// <summary>The kit's model, which turns (authored).</summary>
    public Transform? ModelTransform { get; set; }

    /// <summary>Degrees per second of the model's turn (authored).</summary>
    public float RotSpeed { get; set; } = 20f;

    /// <summary>The flash left where it was taken (authored; optional).</summary>
    public PickupBurst? Burst { get; set; }

    protected override void OnEnable()
    {
        if (ModelTransform is null)
            return;
        // A pooled kit shown again starts unturned.
        _restRotation ??= ModelTransform.LocalRotation;
        ModelTransform.LocalRotation = _restRotation.Value;
        _spin = ModelTransform.TweenRotateBy(Vector3.UnitY, RotSpeed, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDisable() => _spin.Kill();

    protected override void TriggerEnter(PlayerBehaviour unit)
    {
        // A fallen gunman is not brought back by a kit he drops onto.
        if (!unit.IsAlive)
            return;
        unit.CurrentHp += (int)MathF.Round(HealPercentage * unit.MaxHp);
        unit.EffectMaster?.PlayEffect();
        Burst?.Release();
        GameSounds.Play(SoundId.PickupHealth);
    }

    protected override void TriggerExit(PlayerBehaviour unit)
    {
    }
}
