namespace Quillmoor.Game.Combat;

/// <summary>
/// Stun: a flash that freezes every enemy caught in it (once per area) for a time that grows with the level. The
/// area itself ends at once; the stun runs on as the enemy's speed restoration, and ends early only if the enemy
/// leaves while this area is still the last one that changed its speed.
/// </summary>
public sealed class StunBombHitAreaBehaviour : HitAreaBase
{
    private readonly List<EnemyBehaviour> _previouslyAffectedEnemyBehaviours = new();

    /// <summary>Base seconds of a stun (authored).</summary>
    public float InitialStunDuration { get; set; } = 2f;

    /// <summary>Seconds an enemy stays stunned at the area's level.</summary>
    public float StunDuration => InitialStunDuration + MathF.Min(_upgradeLevel * 0.2f, 2f);

    /// <inheritdoc />
    /// <remarks>The pooled area forgets whom it affected, so it keeps no enemy of a finished level alive.</remarks>
    public override void Dispose()
    {
        base.Dispose();
        _previouslyAffectedEnemyBehaviours.Clear();
    }

    public override void Initialize(float affectRange, float duration, int upgradeLevel)
    {
        _previouslyAffectedEnemyBehaviours.Clear();
        base.Initialize(affectRange, duration, upgradeLevel);
    }

    protected override void AddEffect(EnemyBehaviour enemyBehaviour)
    {
        if (_previouslyAffectedEnemyBehaviours.Contains(enemyBehaviour))
            return;
        _previouslyAffectedEnemyBehaviours.Add(enemyBehaviour);
        bool isBoss = enemyBehaviour.IsBoss;
        // The speed change first: it clears any stun, and its restoration is what ends this one.
        enemyBehaviour.SetTemporaryMovementSpeed(this, 0f, StunDuration, isBoss);
        enemyBehaviour.ToggleStunStatus(true, isBoss);
    }

    protected override void RemoveEffect(EnemyBehaviour enemyBehaviour)
    {
        if (enemyBehaviour.LastEffectorAreaBase == this)
            enemyBehaviour.ClearLastMovementSpeedDebuff();
    }
}
