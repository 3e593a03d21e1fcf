using System.Numerics;

namespace Quillmoor.Game.Combat;

/// <summary>
/// Fog: the enemies inside turn on each other. Each one chases and attacks the nearest other enemy inside (its shots
/// then hit everything), or the gunman when it is alone; an enemy that leaves, and every enemy when the fog ends,
/// goes back to the gunman.
/// </summary>
public sealed class FogBombHitAreaBehaviour : HitAreaBase
{
    public override void Dispose()
    {
        if (IsActive)
        {
            foreach (var enemy in _inRangeEnemyBehaviours)
                enemy.SetTarget(null);
        }
        base.Dispose();
    }

    protected override void AddEffect(EnemyBehaviour enemyBehaviour)
    {
        if (_inRangeEnemyBehaviours.Count > 1)
            Retarget();
    }

    protected override void RemoveEffect(EnemyBehaviour enemyBehaviour)
    {
        // Out of the fog it is itself again.
        enemyBehaviour.SetTarget(null);
        Retarget();
    }

    /// <summary>The nearest other enemy inside (the later one on equal distances), or null when it is alone.</summary>
    public EnemyBehaviour? NearestOther(EnemyBehaviour enemy)
    {
        var position = enemy.Transform.Position;
        float best = float.PositiveInfinity;
        EnemyBehaviour? nearest = null;
        foreach (var other in _inRangeEnemyBehaviours)
        {
            if (other == enemy)
                continue;
            float d = Vector3.DistanceSquared(position, other.Transform.Position);
            if (d <= best)
            {
                best = d;
                nearest = other;
            }
        }
        return nearest;
    }

    private void Retarget()
    {
        foreach (var enemy in _inRangeEnemyBehaviours)
            enemy.SetTarget(NearestOther(enemy));
    }
}
