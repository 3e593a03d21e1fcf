/*
 * Equips a gunman with weapon templates and checks which hand each one lands in, what it replaces,
 * and how the pose, the rig weights and the reload animation follow. Index 0 of the equipped
 * weapons is the right hand or the two-handed weapon, index 1 the left hand. The pose is static on
 * PlayerBehaviour: DefaultEquippedState follows from the weapons held, while CharacterWeaponState
 * is the pose in force and can differ from it during a reload.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content.Animation;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>Taking weapons into the hands, the replacement rule by level, and reloads timed to the weapon.</summary>
public sealed class EquipTests : IDisposable
{
    private readonly FloorScene _scene = new();

    public EquipTests() => FloorScene.Ground();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// An unknown weapon name fails at once with that name, not later as a null in some assertion.
    /// </summary>
    private WeaponBehaviour W(string name) => _scene.Templates.Weapon(name) ?? throw new InvalidOperationException(name);

    /// <summary>
    /// One frame is stepped so the gunman has started up before a test hands him a weapon.
    /// </summary>
    private PlayerBehaviour Unarmed()
    {
        var gunman = _scene.Gunman(Vector3.Zero, armed: false);
        _scene.Host.Step();
        return gunman;
    }

    [Fact]
    public void ASecondOneHandedWeaponGoesToTheLeftHandAndThePoseBecomesDualWield()
    {
        var gunman = Unarmed();
        gunman.EquipWeapon(W("Pistol"));
        Assert.Equal(CharacterWeaponState.OneHanded, PlayerBehaviour.DefaultEquippedState);
        gunman.EquipWeapon(W("Revolver"));
        var weapons = gunman.GetEquippedWeapons;
        Assert.Equal("Weapon_Pistol", weapons[0]!.Name);
        Assert.Equal("Weapon_Revolver", weapons[1]!.Name);
        Assert.Same(gunman.Hands[1], weapons[1]!.Transform.Parent);
        Assert.Equal(CharacterWeaponState.DualWield, PlayerBehaviour.DefaultEquippedState);
        // The player data mirrors the hands as weapon ids, right hand first; an empty hand is
        // stored as 0, as in the two-handed test's [4, 0].
        Assert.Equal([1, 2], PlayerData.CurrentWeapons.ToArray());
    }

    /// <summary>
    /// The hand with the lower-level weapon gives way, and on a tie the right one does. Uzi and
    /// Pistol lose the Pistol on the left, two Uzis lose the right one. The picked weapon's own
    /// level plays no part: a Pistol still replaces an Uzi.
    /// </summary>
    [Theory]
    [InlineData("Uzi", "Pistol", "Revolver", 1)]
    [InlineData("Revolver", "Revolver", "Revolver", 0)]
    [InlineData("Pistol", "Uzi", "Revolver", 0)]
    [InlineData("Uzi", "Uzi", "Pistol", 0)]
    [InlineData("Uzi", "Revolver", "Pistol", 1)]
    public void AThirdOneHandedWeaponReplacesByLevel(string right, string left, string picked, int replaced)
    {
        var gunman = Unarmed();
        gunman.EquipWeapon(W(right));
        gunman.EquipWeapon(W(left));
        // Copied before the pick-up, so the old weapons can still be compared after the hands have
        // changed.
        var before = gunman.GetEquippedWeapons.ToArray();
        gunman.EquipWeapon(W(picked));
        var after = gunman.GetEquippedWeapons;
        Assert.Equal("Weapon_" + picked, after[replaced]!.Name);
        Assert.NotSame(before[replaced], after[replaced]);
        Assert.Same(before[1 - replaced], after[1 - replaced]);
        // Destruction takes effect with the next frame, so the old weapon can be checked only
        // after a step.
        _scene.Host.Step();
        Assert.True(before[replaced]!.SceneObject.IsDestroyed);
        Assert.Equal(CharacterWeaponState.DualWield, PlayerBehaviour.DefaultEquippedState);
    }

    [Fact]
    public void ATwoHandedWeaponTakesBothHandsAndAOneHandedOneReplacesIt()
    {
        var gunman = Unarmed();
        gunman.EquipWeapon(W("Pistol"));
        gunman.EquipWeapon(W("Revolver"));
        var oneHanded = gunman.GetEquippedWeapons.ToArray();
        gunman.EquipWeapon(W("Shotgun"));
        var weapons = gunman.GetEquippedWeapons;
        Assert.Equal("Weapon_Shotgun", weapons[0]!.Name);
        Assert.Null(weapons[1]);
        Assert.Same(gunman.TwoHandedWeaponPosition, weapons[0]!.Transform.Parent);
        Assert.Equal(CharacterWeaponState.TwoHanded, PlayerBehaviour.DefaultEquippedState);
        Assert.Equal(CharacterWeaponState.TwoHanded, PlayerBehaviour.CharacterWeaponState);
        Assert.Equal([4, 0], PlayerData.CurrentWeapons.ToArray());
        // This wait covers both the removal of the old weapons and the blend of the two-handed rig
        // to full weight.
        _scene.Host.StepSeconds(0.2f);
        Assert.All(oneHanded, w => Assert.True(w!.SceneObject.IsDestroyed));
        Assert.Equal(1f, gunman.TwoHandedRig!.Weight, 3);

        var shotgun = weapons[0]!;
        // The shotgun held both hands, so the Uzi takes the right one and the left stays empty;
        // the Pistol and Revolver do not come back.
        gunman.EquipWeapon(W("Uzi"));
        Assert.Equal("Weapon_Uzi", gunman.GetEquippedWeapons[0]!.Name);
        Assert.Null(gunman.GetEquippedWeapons[1]);
        Assert.Equal(CharacterWeaponState.OneHanded, PlayerBehaviour.DefaultEquippedState);
        _scene.Host.Step();
        Assert.True(shotgun.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(CharacterWeaponState.OneHanded, 0f, 1f, 0f)]
    [InlineData(CharacterWeaponState.DualWield, 1f, 1f, 0f)]
    [InlineData(CharacterWeaponState.TwoHanded, 0f, 0f, 1f)]
    [InlineData(CharacterWeaponState.Idle, 0f, 0f, 0f)]
    public void EachPoseBlendsTheRigWeightsWithinTheBlendTime(CharacterWeaponState pose, float left, float right, float twoHanded)
    {
        var gunman = Unarmed();
        // Starting from a settled dual-wield pose gives the blend something to undo: for Idle both
        // free-hand rigs must fall from 1 to 0 within 0.12 seconds.
        gunman.SwitchWeaponStates(CharacterWeaponState.DualWield);
        _scene.Host.StepSeconds(0.2f);
        gunman.SwitchWeaponStates(pose);
        _scene.Host.StepSeconds(0.12f);
        Assert.Equal(left, gunman.FreeHandLeftHandRig!.Weight, 3);
        Assert.Equal(right, gunman.FreeHandRightHandRig!.Weight, 3);
        Assert.Equal(twoHanded, gunman.TwoHandedRig!.Weight, 3);
        var animator = gunman.CharacterAnimationBehaviour!.Animator!;
        Assert.Equal(pose != CharacterWeaponState.Idle, animator.GetBool("IsAiming"));
        Assert.Equal(pose == CharacterWeaponState.TwoHanded, animator.GetBool("IsTwoHanded"));
    }

    /// <summary>
    /// With one round in the magazine, the first shot already starts the 2-second reload.
    /// </summary>
    private static ObjectTemplate SlowReloader(WeaponType type) => new("SlowReloader", root =>
    {
        var weapon = root.AddComponent<WeaponBehaviour>();
        weapon.AuthoredData = new WeaponData
        {
            Id = 9, WeaponLevel = 1, Range = 20f, Damage = 1, FireRate = 0.1f, ReloadTime = 2f, MagazineSize = 1, WeaponType = type,
        };
    });

    [Fact]
    public void ATwoSecondReloadWithAOneSecondClipPlaysAtHalfSpeedAndBlocksPoseChangesUntilItEnds()
    {
        var gunman = Unarmed();
        var animator = gunman.CharacterAnimationBehaviour!.Animator!;
        // Give the right-arm reload a one-second clip.
        var controller = HumanoidControllers.Gunman(new GunmanClips());
        var oneSecond = new AnimationClip("RightReloadFast2Guns", 1f, false);
        oneSecond.Track(HumanoidLayout.Path(HumanBone.RightUpperArm)).Rotation = new RotationCurve().AddKey(0f, Vector3.Zero).AddKey(1f, new Vector3(40f, 0f, 0f));
        // The state is found by name on the right-arm layer and gets its clip before the
        // controller goes to the animator.
        controller.Layers[CharacterAnimationBehaviour.RightArmLayer].States.First(s => s.Name == "RightReloadFast2Guns").Clip = oneSecond;
        animator.Controller = controller;
        gunman.EquipWeapon(SlowReloader(WeaponType.OneHanded).Get<WeaponBehaviour>());
        var enemy = FloorScene.Enemy(_scene.Shooter, new Vector3(0f, 0.02f, -6f));
        // So much health keeps the target alive through both shots, which the second reload
        // depends on.
        enemy.MaxHp = enemy.CurrentHp = 100_000;
        gunman.FireWeapons([enemy]);
        _scene.Host.Step();
        Assert.True(gunman.IsReloading);
        // Clip length over reload time: 1 / 2 = 0.5, which stretches the one-second clip over the
        // whole reload.
        Assert.Equal(0.5f, animator.GetFloat("ReloadMultiplier"), 4);
        Assert.False(animator.GetBool("IsAiming"));

        // A pose asked for during a reload is refused, not queued: once the reload ends the
        // default pose is in force.
        gunman.SwitchWeaponStates(CharacterWeaponState.DualWield);
        Assert.NotEqual(CharacterWeaponState.DualWield, PlayerBehaviour.CharacterWeaponState);

        // The watcher ends the reload at three quarters of the (halved) clip.
        Assert.True(_scene.Host.StepUntil(() => !gunman.IsReloading, maxFrames: 200));
        // At half speed the clip lasts 2 seconds, and three quarters of that are 1.5; the rest of
        // the range allows for the first frames and the step size.
        Assert.InRange(Time.GameTime, 1.5f, 1.75f);
        Assert.Equal(PlayerBehaviour.DefaultEquippedState, PlayerBehaviour.CharacterWeaponState);
        Assert.True(animator.GetBool("IsAiming"));

        // The next shot's reload is watched again (by the same watcher) and ends like the first.
        Assert.True(_scene.Host.StepUntil(() => gunman.IsReloading, maxFrames: 200));
        float secondStart = Time.GameTime;
        Assert.True(_scene.Host.StepUntil(() => !gunman.IsReloading, maxFrames: 200));
        // Measured from the frame in which the reload was first seen, which may be slightly after
        // its start, hence the lower limit just under 1.5.
        Assert.InRange(Time.GameTime - secondStart, 1.45f, 1.75f);
    }
}
