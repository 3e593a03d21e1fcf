using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>Steering set by a test (or a scripted policy) frame by frame.</summary>
internal sealed class ScriptedSteering : IMovementInput
{
    public float Horizontal { get; set; }

    public float Vertical { get; set; }
}

/// <summary>A choice screen that records what it was asked to open; one that stays open waits for the test to close it.</summary>
internal sealed class RecordingChoice : IUpgradeChoice
{
    public List<MainUpgradeType> Opened { get; } = new();

    public bool StaysOpen { get; init; }

    public bool IsUpgradingNow { get; set; }

    public bool TryOpen(MainUpgradeType type)
    {
        Opened.Add(type);
        IsUpgradingNow = StaysOpen;
        return true;
    }
}

/// <summary>
/// The floor fight's fixture: a host with the combat services and the floor templates from the content files.
/// </summary>
internal sealed class FloorScene : IDisposable
{
    public FloorScene(int enemiesPerKind = FloorTemplates.EnemiesMadeInAdvance)
    {
        Host = new TestHost();
        CombatLayers.NameLayers();
        var combatBalance = CombatBalance.Load();
        Assert.True(combatBalance.IsValid, string.Join("\n", combatBalance.Errors));
        var balance = FloorBalance.Load();
        Assert.True(balance.IsValid, string.Join("\n", balance.Errors));
        var look = FloorLook.Load();
        Assert.True(look.IsValid, string.Join("\n", look.Errors));
        Combat = new CombatTemplates(combatBalance);
        Templates = new FloorTemplates(balance, Combat, look);
        Services = Templates.CreateServices(8, enemiesPerKind);
    }

    public TestHost Host { get; }

    public CombatTemplates Combat { get; }

    public FloorTemplates Templates { get; }

    public SceneObject Services { get; }

    public ScriptedSteering Steering { get; } = new();

    public void Dispose() => Host.Dispose();

    /// <summary>The whole building; the gunman steered by <see cref="Steering"/>.</summary>
    public LevelBehaviour Level()
    {
        var level = Quillmoor.Engine.Templates.Instantiate(Templates.Level).GetComponent<LevelBehaviour>()!;
        level.PlayerBehaviour!.MovementInput = Steering;
        return level;
    }

    public EnemyBehaviour Brute => Templates.Enemies[0].Get<EnemyBehaviour>();

    public EnemyBehaviour Shooter => Templates.Enemies[1].Get<EnemyBehaviour>();

    /// <summary>A gunman standing at <paramref name="position"/>, steered by <see cref="Steering"/>.</summary>
    public PlayerBehaviour Gunman(Vector3 position, bool armed = true)
    {
        var template = armed ? Templates.Gunman : Templates.UnarmedGunman;
        var gunman = Quillmoor.Engine.Templates.Instantiate(template.Get<PlayerBehaviour>(), position, Quaternion.Identity);
        gunman.MovementInput = Steering;
        return gunman;
    }

    /// <summary>An enemy of <paramref name="template"/> standing at <paramref name="position"/>, not yet given the gunman.</summary>
    public static EnemyBehaviour Enemy(EnemyBehaviour template, Vector3 position) =>
        Quillmoor.Engine.Templates.Instantiate(template, position, Quaternion.Identity);

    /// <summary>The ground of a test room: a big slab whose top is y = 0.</summary>
    public static SceneObject Ground() => Wall(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

    /// <summary>A solid box on the wall layer.</summary>
    public static SceneObject Wall(Vector3 center, Vector3 size)
    {
        var wall = new SceneObject("Wall") { Layer = CombatLayers.Wall };
        wall.Transform.Position = center;
        wall.AddComponent<Quillmoor.Engine.Physics.BoxCollider>().Size = size;
        return wall;
    }
}
