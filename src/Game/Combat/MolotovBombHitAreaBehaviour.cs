using Quillmoor.Engine;

namespace Quillmoor.Game.Combat;

/// <summary>
/// Molotov: burns every enemy inside four times a second, from the explosion until the fire goes out, for damage
/// that grows with the level. Entering or leaving changes nothing else.
/// </summary>
public sealed class MolotovBombHitAreaBehaviour : HitAreaBase
{
    /// <summary>Seconds of game time between two burns.</summary>
    public const float TickInterval = 0.25f;

    private EnemyBehaviour[] _snapshot = new EnemyBehaviour[8];
    private bool _isBurning;
    private float _nextTickAt;

    /// <summary>Base damage of one burn (authored).</summary>
    public int InitialDotDamage { get; set; } = 2;

    /// <summary>Damage of one burn at the area's level.</summary>
    public int DotDamage => InitialDotDamage + Math.Min(_upgradeLevel, 5);

    /// <summary>True while the fire burns.</summary>
    public bool IsBurning => _isBurning;

    public override void Initialize(float affectRange, float duration, int upgradeLevel)
    {
        base.Initialize(affectRange, duration, upgradeLevel);
        if (_isBurning)
            return;
        _isBurning = true;
        _nextTickAt = Time.GameTime;
        Burn();
    }

    public override void Dispose()
    {
        base.Dispose();
        _isBurning = false;
    }

    protected override void AddEffect(EnemyBehaviour enemyBehaviour)
    {
    }

    protected override void RemoveEffect(EnemyBehaviour enemyBehaviour)
    {
    }

    // The burns run on game time like a timed routine would, without one being made per fire.
    protected override void Update()
    {
        base.Update();
        if (_isBurning && Time.GameTime >= _nextTickAt - 1e-6f)
            Burn();
    }

    private void Burn()
    {
        _nextTickAt += TickInterval;
        // A burn can kill, and a death removes the enemy from the list being walked: walk a copy.
        int count = _inRangeEnemyBehaviours.Count;
        if (_snapshot.Length < count)
            _snapshot = new EnemyBehaviour[Math.Max(count, _snapshot.Length * 2)];
        _inRangeEnemyBehaviours.CopyTo(_snapshot);
        int damage = DotDamage;
        var position = Transform.Position;
        for (int i = 0; i < count; i++)
            _snapshot[i].ApplyDamage(damage, position);
    }
}
