using System.Collections;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Routines;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Helpers;
using Quillmoor.Sdk.Hub;
using ZettaCoroutine;

namespace Quillmoor.Game.Flow;

/// <summary>
/// One floor of a level: once activated it spawns its enemies one by one at random spawn points (or its boss),
/// drops upgrade orbs and first-aid kits from dead enemies by chance, and is cleared when every enemy it planned
/// was spawned and every live enemy of the level is dead. Floors start hidden.
/// </summary>
public sealed class FloorBehaviour : SceneComponent
{
    private const int GroundTries = 9;
    private const float GroundProbeLength = 5f;

    private static readonly Action<bool> _noHandler = static _ => { };

    private readonly Action<UnitBase> _onUnitDead;
    private readonly Action<bool> _onLevelCompleted;
    private WaitForSeconds? _spawnWait;
    private int _droppedOrbCount;
    private int _droppedFirstAidCount;
    private int _spawnedEnemyCount;
    private PlayerBehaviour? _player;
    private bool _listensToDeaths;
    private bool _subscribedToDeaths;
    private bool _hearsLevelEnd;

    public FloorBehaviour()
    {
        _onUnitDead = OnUnitDead;
        _onLevelCompleted = OnLevelCompleted;
    }

    /// <summary>Raised when a floor is cleared (always with true).</summary>
    public static event Action<bool> OnFloorCompleted = _noHandler;

    /// <summary>The live enemies of the level; every targeting search reads it.</summary>
    public static List<EnemyBehaviour> EnemyBehaviours { get; private set; } = new();

    /// <summary>Enemy templates to pick from (authored).</summary>
    public EnemyBehaviour[] EnemyPrefabs { get; set; } = [];

    /// <summary>
    /// The live enemy nearest to <paramref name="position"/> and its squared distance; null (and +∞) when none lives.
    /// For the stand-ins that steer the gunman (bot, demo pilot, scripted tests); the gunman's own search is per weapon.
    /// </summary>
    public static EnemyBehaviour? NearestEnemy(Vector3 position, out float squaredDistance)
    {
        EnemyBehaviour? nearest = null;
        squaredDistance = float.PositiveInfinity;
        var enemies = EnemyBehaviours;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is not { IsDestroyed: false, IsAlive: true } enemy)
                continue;
            float d = Vector3.DistanceSquared(enemy.Transform.Position, position);
            if (d < squaredDistance)
            {
                squaredDistance = d;
                nearest = enemy;
            }
        }
        return nearest;
    }

    /// <summary>The boss template; empty on ordinary floors (authored).</summary>
    public EnemyBehaviour? BossPrefab { get; set; }

    /// <summary>The floor's ground renderer; not used by the logic (authored).</summary>
    public MeshRenderer? Ground { get; set; }

    /// <summary>How many enemies this floor spawns (authored).</summary>
    public int EnemyCount { get; set; }

    /// <summary>Seconds of game time before each enemy (authored).</summary>
    public float SpawnTime { get; set; } = 2f;

    /// <summary>Its children are the spawn points (authored).</summary>
    public Transform? SpawnPointsParent { get; set; }

    /// <summary>Where a boss is spawned (authored).</summary>
    public Transform? BossSpawnPoint { get; set; }

    public int MaxOrbDropCount { get; set; } = 2;

    public float OrbDropChance { get; set; } = 0.05f;

    public int MaxFirstAidDropCount { get; set; } = 2;

    public float FirstAidDropChance { get; set; } = 0.05f;

    /// <summary>What counts as ground for drops (authored).</summary>
    public LayerMask GroundLayerMask { get; set; } = CombatLayers.WallMask;

    /// <summary>The upgrade-orb pickup (authored).</summary>
    public ObjectTemplate? OrbPrefab { get; set; }

    /// <summary>The first-aid pickup (authored).</summary>
    public ObjectTemplate? FirstAidPrefab { get; set; }

    public int SpawnedEnemyCount => _spawnedEnemyCount;

    public int DroppedOrbCount => _droppedOrbCount;

    public int DroppedFirstAidCount => _droppedFirstAidCount;

    protected override void Awake()
    {
        // Room for this floor's enemies is made now, while the level loads, not as they spawn.
        var live = Scene.FindAll<EnemyBehaviour>();
        live.EnsureCapacity(Math.Max(EnemyBehaviours.Capacity, live.Count + EnemyCount + 1));
        EnemyBehaviours = live;
        _player = Scene.FindFirst<PlayerBehaviour>(includeInactive: true);
        _spawnWait = new WaitForSeconds(SpawnTime);
        // The room's walls and props get their physics shapes now too; the floor shows them when the elevator comes.
        Physics.PrepareColliders(SceneObject);
        SceneObject.SetActive(false);
        LevelBehaviour.Completed += _onLevelCompleted;
        _hearsLevelEnd = true;
    }

    // Taking a handler out of a crowded event copies its whole list, so a floor left behind keeps its handlers and
    // only stops answering them; they are removed when the level is destroyed.
    protected override void OnDisable()
    {
        _hearsLevelEnd = false;
        _listensToDeaths = false;
    }

    protected override void OnDestroy()
    {
        LevelBehaviour.Completed -= _onLevelCompleted;
        if (_subscribedToDeaths)
            UnitBase.Dead -= _onUnitDead;
        _subscribedToDeaths = _listensToDeaths = _hearsLevelEnd = false;
    }

    /// <summary>Shows the floor and starts spawning, at once when the level is released, else once it is.</summary>
    public void ActivateFloor()
    {
        if (!_subscribedToDeaths)
        {
            UnitBase.Dead += _onUnitDead;
            _subscribedToDeaths = true;
        }
        _listensToDeaths = true;
        SceneObject.SetActive(true);
        if (LevelBehaviour.IsTutorialCompleted)
        {
            ZetHub.PlayerProgress?.StopProgress(1);
            ZetHub.PlayerProgress?.StartProgress();
            Log.Info("Progress stop-start");
            StartRoutine(Spawn());
        }
        else
        {
            // The first floor waits for the opening tutorial and cuts no progress step.
            CoroutineController.DoAfterCondition(static () => LevelBehaviour.IsTutorialCompleted, StartSpawning);
        }
    }

    private void StartSpawning()
    {
        if (SceneObject.ActiveInHierarchy && !IsDestroyed)
            StartRoutine(Spawn());
    }

    private IEnumerator Spawn()
    {
        if (BossPrefab is not null)
        {
            var boss = Take(BossPrefab, BossSpawnPoint ?? Transform);
            _spawnedEnemyCount++;
            if (_player is not null)
                boss.SetPlayer(_player);
            EnemyBehaviours.Add(boss);
            yield break;
        }
        _spawnWait ??= new WaitForSeconds(SpawnTime);
        yield return _spawnWait;
        if (EnemyPrefabs.Length == 0)
            yield break;
        if (SpawnPointsParent is null || SpawnPointsParent.ChildCount == 0)
        {
            Log.Error($"Floor '{Name}' has no spawn points; it spawns nothing.");
            yield break;
        }
        while (_spawnedEnemyCount != EnemyCount)
        {
            _spawnedEnemyCount++;
            var point = SpawnPointsParent.GetChild(Rng.Range(0, SpawnPointsParent.ChildCount));
            var template = EnemyPrefabs[Rng.Range(0, EnemyPrefabs.Length)];
            var enemy = Take(template, point);
            EnemyBehaviours.Add(enemy);
            if (_player is not null)
                enemy.SetPlayer(_player);
            yield return _spawnWait;
        }
    }

    // A copy from the enemy's pool, re-armed and placed before it shows; a plain copy where the scene has no such pool.
    private static EnemyBehaviour Take(EnemyBehaviour template, Transform parent)
    {
        if (template.SceneObject.SourceTemplate is not { } source || ObjectPooling.Instance?.GetPool(source) is not { } pool)
            return Templates.Instantiate(template, parent);
        var copy = pool.TakeIdle(parent);
        var enemy = copy.GetComponent<EnemyBehaviour>()!;
        enemy.Rearm();
        copy.SetActive(true);
        return enemy;
    }

    private void OnUnitDead(UnitBase unit)
    {
        if (!_listensToDeaths || unit is not EnemyBehaviour enemy)
            return;
        var position = enemy.Transform.Position;
        TryDrop(ref _droppedOrbCount, MaxOrbDropCount, OrbDropChance, OrbPrefab, position);
        TryDrop(ref _droppedFirstAidCount, MaxFirstAidDropCount, FirstAidDropChance, FirstAidPrefab, position);
        EnemyBehaviours.Remove(enemy);
        if (_spawnedEnemyCount == EnemyCount && EnemyBehaviours.Count == 0)
            OnFloorCompleted(true);
    }

    private void TryDrop(ref int count, int max, float chance, ObjectTemplate? template, Vector3 position)
    {
        if (count >= max)
            return;
        if (!(Rng.Value < chance))
            return;
        count++;
        if (template is null)
        {
            Log.Error($"Floor '{Name}' drew a drop but has no pickup template for it.");
            return;
        }
        var level = GetComponentInParent<LevelBehaviour>(includeInactive: true);
        var pickup = TakePickup(template, level?.Transform, position);
        pickup.Transform.TweenJump(FindGroundNear(position), 2f, 2, 0.5f);
    }

    // A copy from the pickup's pool, placed before it shows; a plain copy where the scene has no such pool.
    internal static SceneObject TakePickup(ObjectTemplate template, Transform? parent, Vector3 position)
    {
        if (parent is null || ObjectPooling.Instance?.GetPool(template) is not { } pool)
        {
            var made = Templates.Instantiate(template, parent);
            made.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            return made;
        }
        var copy = pool.TakeIdle(parent);
        // Taken, a drop goes back to its pool rather than being destroyed as a plain copy is.
        if (copy.GetComponent<InteractableBase<PlayerBehaviour>>() is { } pickup)
        {
            pickup.DestroyAfterTrigger = false;
            pickup.SendToPoolAfterTrigger = true;
        }
        copy.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>The first ground point straight below a ring of points one unit around <paramref name="position"/>; the position itself over a void.</summary>
    public Vector3 FindGroundNear(Vector3 position)
    {
        for (int i = 0; i < GroundTries; i++)
        {
            float angle = i * 40f * (MathF.PI / 180f);
            var origin = new Vector3(position.X + MathF.Sin(angle), position.Y, position.Z + MathF.Cos(angle));
            if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, GroundProbeLength, GroundLayerMask))
                return hit.Point;
        }
        return position;
    }

    private void OnLevelCompleted(bool isSuccess)
    {
        if (_hearsLevelEnd)
            EnemyBehaviours = new List<EnemyBehaviour>();
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        OnFloorCompleted = _noHandler;
        EnemyBehaviours = new List<EnemyBehaviour>();
    }
}
