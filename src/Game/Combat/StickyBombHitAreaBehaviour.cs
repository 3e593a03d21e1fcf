using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Combat;

/// <summary>
/// Sticky: slows each enemy that steps in, once per area (walking out and back in does not slow again), for a time
/// and by a fraction that grow with the level. Leaving ends the slow at once if this area was the last to change the
/// enemy's speed.
/// </summary>
public sealed class StickyBombHitAreaBehaviour : HitAreaBase
{
    private readonly List<EnemyBehaviour> _previouslyAffectedEnemyBehaviours = new();

    /// <summary>Blobs that lie on the ground as long as the area lasts (authored; optional).</summary>
    public ParticleEffect? SubParticle { get; set; }

    /// <summary>Base seconds of a slow (authored).</summary>
    public float InitialSlowDuration { get; set; } = 2f;

    /// <summary>Base fraction of speed taken away (authored).</summary>
    public float InitialSlowPercent { get; set; } = 0.2f;

    /// <summary>Fraction of its default speed an enemy loses at the area's level.</summary>
    public float SlowFraction => InitialSlowPercent + MathF.Min(_upgradeLevel * 0.05f, 0.3f);

    /// <summary>Seconds a slow lasts at the area's level.</summary>
    public float SlowDuration => InitialSlowDuration + MathF.Min(_upgradeLevel * 0.2f, 2f);

    /// <inheritdoc />
    /// <remarks>The pooled area forgets whom it affected, so it keeps no enemy of a finished level alive.</remarks>
    public override void Dispose()
    {
        base.Dispose();
        _previouslyAffectedEnemyBehaviours.Clear();
    }

    public override void Initialize(float affectRange, float duration, int upgradeLevel)
    {
        if (SubParticle is not null)
        {
            SubParticle.StartLifetimeMin = duration;
            SubParticle.StartLifetimeMax = duration;
        }
        // Emptied before the enemies inside are added, so those are slowed once like everyone else.
        _previouslyAffectedEnemyBehaviours.Clear();
        base.Initialize(affectRange, duration, upgradeLevel);
        if (SubParticle is not null)
        {
            SubParticle.Stop(clear: true);
            SubParticle.Play();
        }
    }

    protected override void AddEffect(EnemyBehaviour enemyBehaviour)
    {
        if (_previouslyAffectedEnemyBehaviours.Contains(enemyBehaviour))
            return;
        _previouslyAffectedEnemyBehaviours.Add(enemyBehaviour);
        float speed = enemyBehaviour.DefaultMovementSpeed * (1f - SlowFraction);
        enemyBehaviour.SetTemporaryMovementSpeed(this, speed, SlowDuration, enemyBehaviour.IsBoss);
    }

    protected override void RemoveEffect(EnemyBehaviour enemyBehaviour)
    {
        if (enemyBehaviour.LastEffectorAreaBase == this)
            enemyBehaviour.ClearLastMovementSpeedDebuff();
    }
}
