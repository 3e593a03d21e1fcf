/*
 * Hits units and walls in a combat scene and checks the feedback by its traces: how often each
 * sound was started, the material's glow, the playing sparks and the camera's trauma. The
 * constructor installs the sounds in the host's audio, adds the feedback controller and builds a
 * tagged main camera. The tests then only deal damage or fire a weapon and never call the
 * controller themselves.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content.Audio;

namespace Quillmoor.Game.Tests.Combat;

/// <summary>What a hit sounds and looks like: sounds, the unit's flash, sparks and the camera's shake.</summary>
public sealed class HitFeedbackTests : IDisposable
{
    private readonly CombatScene _scene = new();
    private readonly CameraBrain _brain;

    public HitFeedbackTests()
    {
        GameSounds.Install(_scene.Host.Host.Audio);
        new SceneObject("Feedback").AddComponent<HitFeedbackController>();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        _brain = camera.AddComponent<CameraBrain>();
        camera.Transform.Position = new Vector3(0f, 13f, 8f);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The count covers the whole life of the host. As each test has its own scene, it equals the
    /// sounds started in that test.
    /// </summary>
    private int Starts(SoundId id) => _scene.Host.Host.Audio.StartCount((int)id);

    [Theory]
    // damage to a unit of 100 hit points, critical sound, death sound, camera shaken
    [InlineData(10, false, false, false)]
    [InlineData(60, true, false, true)]
    [InlineData(150, true, true, true)]
    public void AHitSoundsFlashesTheUnitAndHeavyOnesShakeTheCamera(int damage, bool critical, bool death, bool shaken)
    {
        var unit = _scene.Unit(Vector3.Zero, maxHp: 100);
        var body = unit.GetComponentInChildren<MeshRenderer>()!;
        // The glow has to be read before the hit, because the flash overwrites it on the same
        // material.
        var glow = body.Material.Emission;

        unit.ApplyDamage(damage, new Vector3(0f, 1f, 5f));
        Assert.Equal(1, Starts(SoundId.HitEnemy));
        Assert.Equal(critical ? 1 : 0, Starts(SoundId.HitCritical));
        Assert.Equal(death ? 1 : 0, Starts(SoundId.EnemyDeath));
        Assert.Equal(shaken, _brain.Trauma > 0f);
        Assert.Equal(HitFeedbackController.EnemyFlash, body.Material.Emission);
        Assert.Contains(Scene.FindAll<ParticleEffect>(), e => e.Name.StartsWith("Sparks", StringComparison.Ordinal) && e.IsPlaying);

        // After 0.2 s the old glow must be back and the flash component switched off.
        _scene.Host.StepSeconds(0.2f);
        Assert.Equal(glow, body.Material.Emission);
        Assert.False(unit.GetComponent<HitFlash>()!.Enabled);
    }

    [Fact]
    public void AShotSoundsItsGunAndAMissStruckOnAWallIsHeardThere()
    {
        // The wall fills z from -5.5 to -6.5, between the weapon near z 0 and the unit at -10, so
        // a shot at the unit strikes the wall first.
        CombatScene.Wall(new Vector3(0f, 1f, -6f), new Vector3(6f, 3f, 1f));
        var target = _scene.Unit(new Vector3(0f, 0f, -10f));
        var weapon = _scene.Weapon(new WeaponData { Damage = 5, Range = 14f, FireRate = 5f, MagazineSize = 10, ReloadTime = 1f },
            configure: w =>
            {
                w.ShotSound = SoundId.ShotRifle;
                w.HitEverything(true);
            });
        weapon.PullTrigger(target);

        // At most 200 steps are allowed for the bullet's flight. The later checks show that the
        // wall sound replaced the enemy's and that the unit lost nothing.
        Assert.True(_scene.Host.StepUntil(() => Starts(SoundId.HitWall) == 1, 200), "the shot was never heard on the wall");
        Assert.Equal(1, Starts(SoundId.ShotRifle));
        Assert.Equal(0, Starts(SoundId.HitEnemy));
        Assert.Equal(100, target.CurrentHp);
    }
}
