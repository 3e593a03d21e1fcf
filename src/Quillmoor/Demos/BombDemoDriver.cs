using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.App.Demos;

/// <summary>
/// Runs the bomb demo: grants one bomb kind at a time for <see cref="PhaseLength"/> seconds each (fog, stun, sticky,
/// molotov, then all four together, and round again), keeps enemies coming in from the edge of the yard and keeps
/// the gunman on his feet.
/// </summary>
internal sealed class BombDemoDriver : SceneComponent
{
    /// <summary>Seconds each phase lasts.</summary>
    public const float PhaseLength = 8f;

    /// <summary>Upgrade level of the granted bombs: scattered ones throw four at a time.</summary>
    public const int BombLevel = 4;

    private const int Crowd = 9;
    private const float SpawnRadius = 11f;

    private static readonly MajorUpgradeType[] _kinds =
        [MajorUpgradeType.FogBomb, MajorUpgradeType.StunBomb, MajorUpgradeType.StickyBomb, MajorUpgradeType.MolotovBomb];

    private readonly Action<UnitBase> _onUnitDead;
    private int _phase = -1;

    public BombDemoDriver() => _onUnitDead = OnUnitDead;

    public PlayerBehaviour? Gunman { get; set; }

    public IReadOnlyList<ObjectTemplate> Enemies { get; set; } = [];

    protected override void Awake() => UnitBase.Dead += _onUnitDead;

    protected override void OnDestroy() => UnitBase.Dead -= _onUnitDead;

    protected override void Start()
    {
        FloorBehaviour.EnemyBehaviours.Clear();
        Gunman?.EnableInput();
    }

    protected override void Update()
    {
        if (Gunman is not { } gunman)
            return;
        int phase = (int)(Time.GameTime / PhaseLength);
        if (phase != _phase)
        {
            _phase = phase;
            var majors = PlayerData.MajorUpgrades;
            majors.Clear();
            int step = phase % (_kinds.Length + 1);
            foreach (var kind in _kinds)
            {
                if (step == _kinds.Length || kind == _kinds[step])
                    majors[kind] = BombLevel;
            }
        }
        if (gunman.CurrentHp < gunman.MaxHp / 2)
            gunman.CurrentHp = gunman.MaxHp;
        if (FloorBehaviour.EnemyBehaviours.Count < Crowd && Enemies.Count > 0)
            Spawn(gunman);
    }

    private void Spawn(PlayerBehaviour gunman)
    {
        float angle = Rng.Range(0f, MathF.Tau);
        var at = gunman.Transform.Position + new Vector3(MathF.Sin(angle) * SpawnRadius, 0f, MathF.Cos(angle) * SpawnRadius);
        at = new Vector3(Math.Clamp(at.X, -20f, 20f), 0.01f, Math.Clamp(at.Z, -20f, 20f));
        var template = Enemies[Rng.Range(0, Enemies.Count)].Get<EnemyBehaviour>();
        var enemy = Templates.Instantiate(template, at, Quaternion.Identity);
        enemy.SetPlayer(gunman);
        FloorBehaviour.EnemyBehaviours.Add(enemy);
    }

    private void OnUnitDead(UnitBase unit)
    {
        if (unit is EnemyBehaviour enemy)
            FloorBehaviour.EnemyBehaviours.Remove(enemy);
    }
}
