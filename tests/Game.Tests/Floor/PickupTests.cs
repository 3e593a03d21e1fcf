/*
 * Lays pickups on or near the gunman and steps the engine until they are taken, then checks their
 * effect and what becomes of the object. Kits and weapons need just the gunman, while orbs go
 * through a whole level from GivenLevel, since the level holds the choice screen they open. A
 * plain instance from Drop is destroyed when taken, whereas a copy from FloorBehaviour.TakePickup
 * goes back to its pool and must come out again as new. Effects adds the gunman's particle effects
 * for tests that watch them start.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>The first-aid kit, the upgrade orb and the weapon pickup, walked into by the gunman.</summary>
public sealed class PickupTests : IDisposable
{
    private readonly FloorScene _scene = new();

    public PickupTests() => FloorScene.Ground();

    public void Dispose() => _scene.Dispose();

    private PickupTemplates Pickups => _scene.Templates.Pickups;

    private static SceneObject Drop(ObjectTemplate template, Vector3 at, Transform? parent = null)
    {
        var pickup = Templates.Instantiate(template, parent);
        // Placed after creation and in world space, so the spot holds whatever the parent's own
        // position is.
        pickup.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        return pickup;
    }

    // The gunman's effects, each a still particle effect the tests can see start.
    private static EffectMaster Effects(PlayerBehaviour gunman)
    {
        var node = new SceneObject("Effects", gunman.Transform);
        var master = node.AddComponent<EffectMaster>();
        gunman.EffectMaster = master;
        ParticleEffect Effect(string name)
        {
            var effect = new SceneObject(name, node.Transform).AddComponent<ParticleEffect>();
            // The component is added to an active object, so it may already be playing by the time
            // these flags are set; Stop makes sure that a later IsPlaying comes from the pickup.
            effect.PlayOnEnable = false;
            effect.Looping = false;
            effect.Stop();
            return effect;
        }
        master.FirstAidEffect = Effect("Heal");
        master.PickUpEffectParticles = Effect("PickUp");
        return master;
    }

    /// <summary>
    /// The kit gives 30 of a maximum of 100: 90 + 30 is capped at 100, 50 + 30 = 80 and 1 + 30 =
    /// 31. A second healing within the same second would break the last two rows.
    /// </summary>
    [Theory]
    [InlineData(90, 100, true)]
    [InlineData(50, 80, false)]
    [InlineData(1, 31, true)]
    public void AKitHealsItsShareOfTheMaximumCappedAtFullOnceAndPlaysTheHealEffect(int current, int healed, bool withEffects)
    {
        var gunman = _scene.Gunman(new Vector3(0f, 0.01f, 0f), armed: false);
        // The row without effects shows that a gunman with no EffectMaster set here is still
        // healed and that no error is logged.
        var effects = withEffects ? Effects(gunman) : null;
        _scene.Host.Step();
        // A maximum of 100 makes the kit's share easy to read and independent of the balance file.
        gunman.MaxHp = 100;
        gunman.CurrentHp = current;

        var kit = Drop(Pickups.FirstAidKit, gunman.Transform.Position);
        _scene.Host.StepSeconds(1f);

        Assert.Equal(healed, gunman.CurrentHp);
        Assert.True(kit.IsDestroyed);
        if (effects is not null)
            Assert.True(effects.FirstAidEffect!.IsPlaying);
        Assert.Empty(_scene.Host.Errors);
    }

    [Fact]
    public void ATakenPickupLeavesItsFlashWhereItLayUntilTheFlashIsOver()
    {
        var gunman = _scene.Gunman(new Vector3(0f, 0.01f, 0f), armed: false);
        _scene.Host.Step();
        var at = gunman.Transform.Position;
        var kit = Drop(Pickups.FirstAidKit, at);
        // Fetched before the kit is taken, because the flash then leaves the kit and could no
        // longer be found through it.
        var flash = kit.GetComponentInChildren<PickupBurst>()!;

        _scene.Host.StepSeconds(0.15f);
        Assert.True(kit.IsDestroyed);
        Assert.False(flash.IsDestroyed);
        // The flash has no parent any more, which is why it outlives the destroyed kit.
        Assert.Null(flash.Transform.Parent);
        Assert.Equal(at.X, flash.Transform.Position.X, 3);
        Assert.True(flash.GetComponent<ParticleEffect>()!.ParticleCount > 0);

        _scene.Host.StepSeconds(flash.Lifetime);
        Assert.True(flash.IsDestroyed);
    }

    // Flight: half-way through its jump to the ground; hover: lying there, turning. Every copy of the pool goes back
    // so, and the first is taken again onto the gunman.
    [Theory]
    [InlineData(0.25f)]
    [InlineData(1.3f)]
    public void DroppedKitsReturnedMidFlightOrMidHoverAreTakenAgainLikeNewAndLeaveNoTweenBehind(float returnedAfter)
    {
        var gunman = _scene.Gunman(new Vector3(0f, 0.01f, 0f), armed: false);
        _scene.Host.StepSeconds(1f);
        gunman.MaxHp = 100;
        gunman.CurrentHp = 50;
        // A baseline, as other tweens may be running already; the pickups must bring the count
        // back to it.
        int tweensBefore = _scene.Host.Host.Tweens.ActiveCount;
        var level = new SceneObject("Level").Transform;
        SceneObject Take(Vector3 at)
        {
            // Starts 1.5 units up and then jumps to the spot within 0.5 seconds, so a wait of 0.25
            // falls in mid-air and one of 1.3 after the landing.
            var copy = FloorBehaviour.TakePickup(Pickups.FirstAidKit, level, at + new Vector3(0f, 1.5f, 0f));
            copy.Transform.TweenJump(at, 2f, 2, 0.5f);
            return copy;
        }

        var returned = new List<SceneObject>();
        // Goes through as many copies as the pool was given in advance, so each one is returned
        // once before the first comes round again.
        for (int i = 0; i < FloorTemplates.PickupsMadeInAdvance; i++)
        {
            // Spaced 2 units apart from x = 6 at z = 6, out of the gunman's reach, so no kit is
            // taken during this loop.
            var copy = Take(new Vector3(6f + 2f * i, 0f, 6f));
            _scene.Host.StepSeconds(returnedAfter);
            copy.DestroyByPooling();
            // KillHierarchy returns how many tweens it ended; 0 means that the return to the pool
            // had already ended them. A tween left over would go on moving the copy in its next
            // life.
            Assert.Equal(0, Tweens.KillHierarchy(copy.Transform));
            returned.Add(copy);
        }
        Assert.Equal(tweensBefore, _scene.Host.Host.Tweens.ActiveCount);

        // Taken again onto the gunman: it starts unturned, fires, heals and goes back instead of being destroyed.
        var kit = Take(gunman.Transform.Position);
        // The pool hands out the copy that has lain idle longest, so the first one returned comes
        // back first.
        Assert.Same(returned[0], kit);
        Assert.Equal(Quaternion.Identity, kit.GetComponent<FirstAidKitInteractable>()!.ModelTransform!.LocalRotation);
        var flash = kit.GetComponentInChildren<PickupBurst>()!;
        // Outlasts the jump of 0.5 seconds, so the kit has come down onto the gunman.
        _scene.Host.StepSeconds(0.6f);
        Assert.Equal(80, gunman.CurrentHp);
        // A pooled kit is switched off rather than destroyed, with its flash released so that it
        // can play on while the kit is inactive.
        Assert.False(kit.IsDestroyed);
        Assert.False(kit.ActiveSelf);
        Assert.True(flash.IsReleased);
        Assert.True(flash.GetComponent<ParticleEffect>()!.ParticleCount > 0);

        // Its flash plays out and rides on the idle copy again; nothing is left running.
        _scene.Host.StepSeconds(flash.Lifetime);
        // Once its lifetime is over the flash hangs under the same kit again, ready for the next
        // use.
        Assert.False(flash.IsReleased);
        Assert.Same(kit.Transform, flash.Transform.Parent);
        Assert.False(Tweens.IsTweening(flash));
        Assert.Equal(0, Tweens.KillHierarchy(kit.Transform));
        Assert.Empty(_scene.Host.Errors);
    }

    [Fact]
    public void TheKitTurnsSteadilyWhileEnabledAndStopsWhenDisabled()
    {
        var kit = Drop(Pickups.FirstAidKit, new Vector3(5f, 0f, 5f)).GetComponent<FirstAidKitInteractable>()!;
        var model = kit.ModelTransform!;
        // The turn about the vertical axis in degrees, 0 when facing -Z. Atan2 stays within -180
        // to 180, so the angle expected after 1.5 seconds must stay below 180, which means a
        // RotSpeed under 120.
        float Yaw() => MathF.Atan2(-model.Forward.X, -model.Forward.Z) * 180f / MathF.PI;

        _scene.Host.StepSeconds(1.5f);
        Assert.Equal(1.5f * kit.RotSpeed, Yaw(), 0);
        // Disabling the component, not the object, must be enough to stop the turning.
        kit.Enabled = false;
        float stopped = Yaw();
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(stopped, Yaw(), 3);
    }

    // The whole building with the gunman in the elevator, released; the orbs lie under the level as drops do.
    private (LevelBehaviour Level, PlayerBehaviour Gunman) GivenLevel(IUpgradeChoice? choice)
    {
        var level = _scene.Level();
        // Set before Initialize and Release, so the level has its choice screen, or null for none,
        // before any orb can be taken.
        level.UpgradeChoice = choice;
        level.Initialize(null);
        level.Release();
        _scene.Host.Step();
        return (level, level.PlayerBehaviour!);
    }

    [Fact]
    public void OrbsTakenTogetherOpenOneMinorChoiceEachOneAfterAnother()
    {
        // A screen that stays open keeps IsUpgradingNow true until the test clears it, which is
        // what makes the second orb wait.
        var choice = new RecordingChoice { StaysOpen = true };
        var (level, gunman) = GivenLevel(choice);
        var effects = Effects(gunman);
        var first = Drop(Pickups.UpgradeOrb, gunman.Transform.Position, level.Transform);
        var second = Drop(Pickups.UpgradeOrb, gunman.Transform.Position, level.Transform);

        _scene.Host.StepSeconds(0.5f);
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        // Both orbs are gone but one choice has opened; the other is remembered and not lost.
        Assert.Equal([MainUpgradeType.Minor], choice.Opened);
        Assert.True(effects.PickUpEffectParticles!.IsPlaying);

        // Closing the first choice lets the waiting one open without another pickup.
        choice.IsUpgradingNow = false;
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal([MainUpgradeType.Minor, MainUpgradeType.Minor], choice.Opened);

        choice.IsUpgradingNow = false;
        _scene.Host.StepSeconds(1f);
        // A second close opens nothing more, so two orbs give exactly two choices.
        Assert.Equal(2, choice.Opened.Count);
    }

    [Fact]
    public void WithoutAChoiceScreenAnOrbGrantsTheFirstAllowedMinorUpgradeOnce()
    {
        // Fills UpgradeController.Instance, which is read below.
        new SceneObject("Upgrades").AddComponent<UpgradeController>();
        var (level, gunman) = GivenLevel(choice: null);
        int maxBefore = gunman.MaxHp;
        // Read before the orb is taken, because the upgrade it grants may change what is
        // available.
        var first = (MinorUpgradeType)UpgradeController.Instance!.GetAvailableUpgrades(MainUpgradeType.Minor)[0];

        Drop(Pickups.UpgradeOrb, gunman.Transform.Position, level.Transform);
        _scene.Host.StepSeconds(1f);

        Assert.Equal(1, PlayerData.MinorUpgrades[first]);
        Assert.Single(PlayerData.MinorUpgrades);
        Assert.Single(_scene.Host.LogLines, l => l.Message.Contains("no upgrade choice screen", StringComparison.Ordinal));
        // The maximum is compared just when the granted upgrade is Health, as the choice depends
        // on what comes first in the list.
        if (first == MinorUpgradeType.Health)
            Assert.True(gunman.MaxHp > maxBefore);
        Assert.Empty(_scene.Host.Errors);
    }

    /// <summary>
    /// Against the armed gunman a one-handed weapon takes the place of the level 1 pistol and goes
    /// to the right hand, while the level 2 revolver ends up in the left. The two-handed shotgun
    /// empties the left hand, and an unarmed gunman fills the right one first.
    /// </summary>
    public static TheoryData<bool, string, string, string?, CharacterWeaponState> Equips => new()
    {
        // armed with a pistol (level 1) and a revolver (level 2); the weapon on the pedestal → the hands, the pose
        { true, "Uzi", "Weapon_Uzi", "Weapon_Revolver", CharacterWeaponState.DualWield },
        { true, "Pistol", "Weapon_Pistol", "Weapon_Revolver", CharacterWeaponState.DualWield },
        { true, "Shotgun", "Weapon_Shotgun", null, CharacterWeaponState.TwoHanded },
        { false, "Revolver", "Weapon_Revolver", null, CharacterWeaponState.OneHanded },
    };

    [Theory]
    [MemberData(nameof(Equips))]
    public void AWeaponPickupEquipsByTheReplacementRule(bool armed, string weapon, string right, string? left, CharacterWeaponState pose)
    {
        var gunman = _scene.Gunman(new Vector3(0f, 0.01f, 0f), armed);
        _scene.Host.Step();

        var pickup = Drop(_scene.Templates.WeaponPickup(weapon)!, gunman.Transform.Position);
        _scene.Host.StepSeconds(0.5f);

        var hands = gunman.GetEquippedWeapons;
        // The array keeps both slots even when one is empty, so a null name stands for a free
        // hand.
        Assert.Equal(right, hands[0]?.Name);
        Assert.Equal(left, hands[1]?.Name);
        Assert.Equal(pose, PlayerBehaviour.DefaultEquippedState);
        Assert.True(pickup.IsDestroyed);
    }

    [Fact]
    public void AFloorLayoutPlacesTheWeaponItNamesInItsRoomAndAnUnknownOneIsLogged()
    {
        // Two floors in one layout show that the unknown name on the second does not keep the
        // first from getting its rifle or the level from being built.
        var layout = new LevelLayout
        {
            Name = "Armoury",
            Floors = [new FloorLayout { EnemyCount = 1, Weapon = "Rifle" }, new FloorLayout { EnemyCount = 1, Weapon = "Laser" }],
        };
        var level = Templates.Instantiate(_scene.Templates.CreateLevel(layout)).GetComponent<LevelBehaviour>()!;

        // Floors sleep until they are activated, so the search has to include inactive objects;
        // without that the null check on the second floor would prove nothing.
        var placed = level.Floors[0].GetComponentInChildren<WeaponTrigger>(includeInactive: true);
        Assert.Equal("Weapon_Rifle", placed?.WeaponBehaviour?.Name);
        Assert.Null(level.Floors[1].GetComponentInChildren<WeaponTrigger>(includeInactive: true));
        Assert.Contains(_scene.Host.Errors, e => e.Contains("'Laser'", StringComparison.Ordinal));
    }
}
