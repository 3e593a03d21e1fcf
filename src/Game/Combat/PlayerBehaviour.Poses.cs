using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Routines;
using Quillmoor.Engine.Tweening;
using ZettaCoroutine;

namespace Quillmoor.Game.Combat;

// The gunman's poses: the arm rigs blending between the weapon states, and the reloads timed to the weapons.
public sealed partial class PlayerBehaviour
{
    /// <summary>Shows a pose (ignored while reloading): rig weights, layers and the aiming flags.</summary>
    public void SwitchWeaponStates(CharacterWeaponState state)
    {
        if (_isReloading)
            return;
        CharacterWeaponState = state;
        var anim = CharacterAnimationBehaviour;
        switch (state)
        {
            case CharacterWeaponState.OneHanded:
                SetRigWeights(0f, 1f, 0f);
                anim?.SwitchToDualWieldLayer();
                anim?.SetBool("IsTwoHanded", false);
                anim?.SetBool("IsAiming", true);
                break;
            case CharacterWeaponState.TwoHanded:
                SetRigWeights(0f, 0f, 1f);
                SetTwoHandedConstraints(1f, 1f);
                anim?.SwitchToTwoHandedLayer();
                anim?.SetBool("IsTwoHanded", true);
                anim?.SetBool("IsAiming", true);
                break;
            case CharacterWeaponState.DualWield:
                SetRigWeights(1f, 1f, 0f);
                anim?.SwitchToDualWieldLayer();
                anim?.SetBool("IsTwoHanded", false);
                anim?.SetBool("IsAiming", true);
                break;
            case CharacterWeaponState.Idle:
                if (DefaultEquippedState == CharacterWeaponState.TwoHanded)
                {
                    SetTwoHandedConstraints(1f, 0f);
                }
                else
                {
                    SetRigWeights(0f, 0f, 0f);
                    anim?.SetBool("IsAiming", false);
                }
                break;
        }
    }

    /// <summary>The same as <see cref="SwitchWeaponStates"/>.</summary>
    public void SetWeaponState(CharacterWeaponState state) => SwitchWeaponStates(state);

    private void SetTwoHandedConstraints(float leftHandIk, float aim)
    {
        if (TwoHandedLeftHandIKRig is not null)
            TwoHandedLeftHandIKRig.Weight = leftHandIk;
        if (TwoHandedAimConstraint is not null)
            TwoHandedAimConstraint.Weight = aim;
    }

    /// <summary>Blends the three rigs to the weights within the blend time (ignored while reloading).</summary>
    public void SetRigWeights(float left, float right, float twoHanded)
    {
        if (_isReloading)
            return;
        KillRigTweens();
        _leftHandTween = BlendRig(FreeHandLeftHandRig, left);
        _rightHandTween = BlendRig(FreeHandRightHandRig, right);
        _twoHandedTween = BlendRig(TwoHandedRig, twoHanded);
    }

    private TweenHandle BlendRig(Rig? rig, float weight)
    {
        if (rig is null)
            return default;
        return Tweens.To(rig, static o => ((Rig)o).Weight, static (o, v) => ((Rig)o).Weight = v, weight, BlendTime);
    }

    private void KillRigTweens()
    {
        _leftHandTween.Kill();
        _rightHandTween.Kill();
        _twoHandedTween.Kill();
    }

    // ---- reloads ----

    // Left, right, two-handed: the order their watchers are always stopped in.
    private readonly ReloadKind[] _reloadKinds;
    private readonly ReloadKind.LogLineCache _anyReloadLine = new();

    private void OnWeaponReload(float duration, WeaponBehaviour weapon)
    {
        KillRigTweens();
        var anim = CharacterAnimationBehaviour;
        anim?.SetBool("IsAiming", false);
        _isReloading = true;
        var reload = ReloadKindOf(weapon);
        if (ReferenceEquals(reload, _leftReload))
        {
            if (FreeHandLeftHandRig is not null)
                FreeHandLeftHandRig.Weight = 0f;
        }
        else if (ReferenceEquals(reload, _twoHandedReload))
        {
            SetTwoHandedConstraints(0f, 0f);
        }
        else if (ReferenceEquals(reload, _rightReload))
        {
            if (FreeHandRightHandRig is not null)
                FreeHandRightHandRig.Weight = 0f;
        }
        float a = 1f;
        if (reload is not null)
        {
            anim?.PlayAnimation(reload.Start);
            a = ClipLength(reload);
            WatchReload(reload);
        }
        Log.Info(ReloadLine(reload?.Line ?? _anyReloadLine, a, duration));
        anim?.UpdateReloadMultiplier(duration > 0f ? a / duration : 0f);
    }

    // The reload a weapon in the hands plays: the left hand's, the two-handed one or the right hand's; null for a weapon not held.
    private ReloadKind? ReloadKindOf(WeaponBehaviour weapon)
    {
        if (ReferenceEquals(weapon, _equippedWeapons[1]))
            return _leftReload;
        if (ReferenceEquals(weapon, _equippedWeapons[0]))
            return weapon.GetWeaponType() == WeaponType.TwoHanded ? _twoHandedReload : _rightReload;
        return null;
    }

    private float ClipLength(ReloadKind reload) => CharacterAnimationBehaviour?.ReturnAnimClipTime(reload.State) ?? 0f;

    // The reload lines of the weapons in the hands are made when the weapons or their bonuses change, so a reload in
    // play finds its line ready.
    private void PrepareReloadLines()
    {
        foreach (var weapon in _equippedWeapons)
        {
            if (weapon is not null && ReloadKindOf(weapon) is { } reload)
                ReloadLine(reload.Line, ClipLength(reload), weapon.ReloadDuration);
        }
    }

    private void WatchReload(ReloadKind reload)
    {
        if (CoroutineController.IsCoroutineRunning(reload.Key))
        {
            CoroutineController.StopCoroutine(reload.Key);
            StopWatcher(reload);
        }
        CoroutineController.DoAfterCondition(reload.ClipStarted!, reload.StartWatcher!, reload.Key);
    }

    // Each hand's reload line repeats while its clip and reload time stay the same; it is built again only when they change.
    private static string ReloadLine(ReloadKind.LogLineCache cache, float clipLength, float duration)
    {
        if (cache.Text is null || clipLength != cache.ClipLength || duration != cache.Duration)
        {
            cache.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "anim length =  {0} reload duration = {1}", clipLength, duration);
            cache.ClipLength = clipLength;
            cache.Duration = duration;
        }
        return cache.Text;
    }

    // Made once per reload kind with the gunman: a closure per reload would allocate on every one.
    private void PrepareReload(ReloadKind reload)
    {
        reload.ClipStarted = ClipStartedCheck(reload);
        reload.StartWatcher = WatcherStart(reload);
        reload.WatchClip = new ReloadClipWatch(this, reload);
    }

    private Func<bool> ClipStartedCheck(ReloadKind reload) =>
        () => CharacterAnimationBehaviour?.Animator is null || CharacterAnimationBehaviour.GetCurrentAnimationInfo(reload.Layer).IsName(reload.State);

    private Action WatcherStart(ReloadKind reload) => () =>
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
            return;
        var routine = reload.LastWatcher = RestartRoutine(reload.LastWatcher, reload.WatchClip!);
        if (routine.IsRunning)
            reload.Watcher = routine;
    };

    // Watches a reload's clip at the end of every frame until it has played to the kind's end time. It keeps no state
    // of its own, so one per kind serves every reload.
    private sealed class ReloadClipWatch(PlayerBehaviour player, ReloadKind reload) : IEnumerator
    {
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            var anim = player.CharacterAnimationBehaviour;
            if (anim?.Animator is null || anim.GetCurrentAnimationInfo(reload.Layer).NormalizedTime >= reload.EndTime)
            {
                Current = null;
                player.OnReloadEnded(reload);
                return false;
            }
            Current = WaitForEndOfFrame.Instance;
            return true;
        }

        public void Reset() => Current = null;
    }

    private void OnReloadEnded(ReloadKind reload)
    {
        _isReloading = false;
        CharacterAnimationBehaviour?.PlayAnimation(reload.End);
        SwitchWeaponStates(DefaultEquippedState);
        reload.Watcher = null;
    }

    private void StopWatcher(ReloadKind reload)
    {
        if (reload.Watcher is { } routine)
            StopRoutine(routine);
        reload.Watcher = null;
    }

    private void StopReloadWatchers()
    {
        foreach (var reload in _reloadKinds)
        {
            if (CoroutineController.IsCoroutineRunning(reload.Key))
                CoroutineController.StopCoroutine(reload.Key);
        }
        StopWatcher(_leftReload);
        StopWatcher(_rightReload);
        StopWatcher(_twoHandedReload);
    }
}
