using Quillmoor.Engine;
using Quillmoor.Engine.Animation;

namespace Quillmoor.Game.Combat;

/// <summary>Drives the boss's skeletal animation controller, found on its own object; the boss sets only the state number.</summary>
public sealed class BossAnimationBehaviour : SceneComponent
{
    /// <summary>The integer parameter that picks the state.</summary>
    public const string StateParameter = "BossAnimationState";

    private static readonly string[] _triggerNames = [nameof(BossAnimationTrigger.Run), nameof(BossAnimationTrigger.Idle)];

    private Animator? _animator;

    /// <summary>The boss's animation controller.</summary>
    public Animator? Animator => _animator;

    protected override void Awake() => _animator = GetComponent<Animator>();

    /// <summary>Sets "BossAnimationState" to the state's number.</summary>
    public void ChangeState(BossAnimationState state) => _animator?.SetInteger(StateParameter, (int)state);

    /// <summary>Sets the trigger named like <paramref name="trigger"/>.</summary>
    public void PlayAnimation(BossAnimationTrigger trigger)
    {
        int index = (int)trigger;
        if (index >= 0 && index < _triggerNames.Length)
            _animator?.SetTrigger(_triggerNames[index]);
    }

    /// <summary>Plays the named state at once.</summary>
    public void PlayAnimation(string name) => _animator?.Play(name);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string key, bool value) => _animator?.SetBool(key, value);
}
