using Quillmoor.Engine;
using Quillmoor.Engine.Animation;

namespace Quillmoor.Game.Combat;

/// <summary>
/// The gunman's animation front end on his model: the controller's parameters, triggers and layer weights by the
/// names the controller carries, clip lengths, and the reload-end events clips may call by name.
/// </summary>
public sealed class CharacterAnimationBehaviour : SceneComponent
{
    /// <summary>Right-arm layer for one-handed weapons.</summary>
    public const int RightArmLayer = 3;

    /// <summary>Left-arm layer for one-handed weapons.</summary>
    public const int LeftArmLayer = 4;

    /// <summary>Arms layer for a two-handed weapon.</summary>
    public const int TwoHandedLayer = 5;

    private static readonly Action _noHandler = static () => { };
    private static readonly string[] _triggerNames = Enum.GetNames<AnimationTrigger>();

    private Animator? _animator;

    /// <summary>A right-hand reload clip reached its end event.</summary>
    public event Action RightWeaponReloadEnd = _noHandler;

    /// <summary>A left-hand reload clip reached its end event.</summary>
    public event Action LeftWeaponReloadEnd = _noHandler;

    /// <summary>The controller on the same object; null when there is none.</summary>
    public Animator? Animator => _animator;

    protected override void Awake() => _animator = GetComponent<Animator>();

    public void ChangeState(AnimationState state) => _animator?.SetInteger("State", (int)state);

    public void PlayAnimation(AnimationTrigger trigger) => _animator?.SetTrigger(_triggerNames[(int)trigger]);

    public void PlayAnimation(string animationName) => _animator?.Play(animationName);

    /// <summary>"SpeedThreshold" = |value|; "SpeedMultiplier" = value held to −1 … −0.7 when negative, else 0.7 … 1.</summary>
    public void UpdateMovementMultiplier(float value)
    {
        if (_animator is null)
            return;
        _animator.SetFloat("SpeedThreshold", MathF.Abs(value));
        _animator.SetFloat("SpeedMultiplier", value < 0f ? Math.Clamp(value, -1f, -0.7f) : Math.Clamp(value, 0.7f, 1f));
    }

    public void UpdateReloadMultiplier(float value) => _animator?.SetFloat("ReloadMultiplier", value);

    public void SwitchToDualWieldLayer()
    {
        if (_animator is null)
            return;
        _animator.SetLayerWeight(RightArmLayer, 1f);
        _animator.SetLayerWeight(LeftArmLayer, 1f);
        _animator.SetLayerWeight(TwoHandedLayer, 0f);
    }

    public void SwitchToTwoHandedLayer()
    {
        if (_animator is null)
            return;
        _animator.SetLayerWeight(RightArmLayer, 0f);
        _animator.SetLayerWeight(LeftArmLayer, 0f);
        _animator.SetLayerWeight(TwoHandedLayer, 1f);
    }

    public void SetBool(string key, bool value) => _animator?.SetBool(key, value);

    /// <summary>Length of the clip now playing on the layer; 0 when none.</summary>
    public float GetCurrentAnimationLenght(int layerIndex) => _animator?.GetCurrentClipLength(layerIndex) ?? 0f;

    /// <summary>The layer's current state; an empty record without a controller.</summary>
    public AnimatorStateInfo GetCurrentAnimationInfo(int layerIndex) => _animator?.GetCurrentStateInfo(layerIndex) ?? AnimatorStateInfo.None;

    /// <summary>Length in seconds of the controller's clip of that name; 0 when there is none.</summary>
    public float ReturnAnimClipTime(string animName) => _animator?.GetClipLength(animName) ?? 0f;

    /// <summary>Called by a clip event at the end of a right-hand reload.</summary>
    public void OnRightWeaponReloadEnd() => RightWeaponReloadEnd();

    /// <summary>Called by a clip event at the end of a left-hand reload.</summary>
    public void OnLeftWeaponReloadEnd() => LeftWeaponReloadEnd();
}
