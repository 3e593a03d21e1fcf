using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Game.Combat;

/// <summary>
/// A unit that walks with a character controller, can be slowed for a while by a bomb area and can fall into a
/// rag doll pushed away from its last attacker.
/// </summary>
public abstract class CharacterBase : UnitBase
{
    private HitAreaBase? _lastEffectorAreaBase;
    private CharacterController? _characterController;
    private Vector3 _lastAttackerPosition;
    private TweenHandle _temporaryMovementSpeedTween;
    private Action? _restoreMovementSpeed;

    /// <summary>Downward speed in units per second.</summary>
    protected float _gravity = 9.81f;

    /// <summary>Current walking speed (authored initial value).</summary>
    protected float _movementSpeed;

    /// <summary><see cref="_movementSpeed"/> as it was at creation.</summary>
    protected float _defaultMovementSpeed;

    /// <summary>The rag doll (authored; optional).</summary>
    public IRagdoll? RagdollBehaviour { get; set; }

    /// <summary>Downward speed in units per second (authored).</summary>
    public float Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>Current walking speed; the authored value is the base speed.</summary>
    public float MovementSpeed
    {
        get => _movementSpeed;
        set => _movementSpeed = value;
    }

    /// <summary>The walking speed at creation.</summary>
    public float DefaultMovementSpeed => _defaultMovementSpeed;

    /// <summary>The bomb area that last changed this character's speed.</summary>
    public HitAreaBase? LastEffectorAreaBase => _lastEffectorAreaBase;

    /// <summary>The character controller on the same object, found at creation.</summary>
    public CharacterController? CharacterController => _characterController;

    /// <summary>Where the last damage came from.</summary>
    public Vector3 LastAttackerPosition => _lastAttackerPosition;

    /// <summary>True while a temporary speed is waiting to be restored.</summary>
    public bool HasMovementSpeedDebuff => _temporaryMovementSpeedTween.IsActive;

    protected override void Awake()
    {
        _defaultMovementSpeed = _movementSpeed;
        _characterController = GetComponent<CharacterController>();
        _restoreMovementSpeed = RestoreMovementSpeed;
        base.Awake();
    }

    /// <summary>A constant downward displacement each step that keeps the character on the ground.</summary>
    protected override void FixedUpdate() => ApplyGravity();

    /// <summary>One step of the downward displacement.</summary>
    protected void ApplyGravity()
    {
        if (_characterController is { IsActiveAndEnabled: true } controller)
            controller.Move(new Vector3(0f, -1f, 0f) * _gravity * Time.FixedDeltaTime);
    }

    public override void ApplyDamage(int damage, Vector3 attackerPosition)
    {
        _lastAttackerPosition = attackerPosition;
        base.ApplyDamage(damage, attackerPosition);
    }

    protected override void OnDead(bool isBoss)
    {
        base.OnDead(isBoss);
        if (_characterController is not null)
            _characterController.Enabled = false;
        // Completing the pending restoration gives a slowed character its speed back at once.
        _temporaryMovementSpeedTween.Kill(complete: true);
    }

    /// <summary>A new character's walk and physics: base speed, no slowing area, controller on, rag doll put away.</summary>
    public override void Rearm()
    {
        _temporaryMovementSpeedTween.Kill();
        _movementSpeed = _defaultMovementSpeed;
        _lastEffectorAreaBase = null;
        _lastAttackerPosition = Vector3.Zero;
        RagdollBehaviour?.Release();
        if (_characterController is not null)
            _characterController.Enabled = true;
        base.Rearm();
    }

    /// <summary>Forgets the slowing area, which belongs to the level it was made in.</summary>
    protected void ForgetEffector() => _lastEffectorAreaBase = null;

    /// <summary>Sets a speed for <paramref name="duration"/> seconds of real time; a later call replaces speed and time.</summary>
    public virtual void SetTemporaryMovementSpeed(HitAreaBase? effectorHitAreaBase, float movementSpeed, float duration, bool isBoss)
    {
        _lastEffectorAreaBase = effectorHitAreaBase;
        _temporaryMovementSpeedTween.Kill();
        _temporaryMovementSpeedTween = Tweens.DelayedCall(duration, _restoreMovementSpeed ??= RestoreMovementSpeed, ignoreTimeScale: true)
            .SetTarget(this);
        _movementSpeed = movementSpeed;
    }

    /// <summary>Ends a pending temporary speed now.</summary>
    public virtual void ClearLastMovementSpeedDebuff() => _temporaryMovementSpeedTween.Kill(complete: true);

    /// <summary>Called when a temporary speed ends.</summary>
    protected virtual void OnMovementSpeedDebuffEnded(bool isBoss)
    {
    }

    protected void EnableRagdoll()
    {
        DisableController();
        RagdollBehaviour?.EnableRagdoll(_lastAttackerPosition);
    }

    protected void EnableRagdollWithAnimation(string animationName, float normalizedTime)
    {
        DisableController();
        if (RagdollBehaviour is null)
            return;
        RagdollBehaviour.SceneObject.SetActive(true);
        RagdollBehaviour.EnableRagdollWithAnimation(_lastAttackerPosition, animationName, normalizedTime);
    }

    protected void DisableRagdoll() => RagdollBehaviour?.DisableRagdoll();

    protected override void OnDestroy() => _temporaryMovementSpeedTween.Kill();

    private void DisableController()
    {
        if (_characterController is not null)
            _characterController.Enabled = false;
    }

    private void RestoreMovementSpeed()
    {
        _movementSpeed = _defaultMovementSpeed;
        OnMovementSpeedDebuffEnded(false);
    }
}
