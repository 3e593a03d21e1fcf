using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Combat;

namespace Quillmoor.Game.Content;

/// <summary>
/// A target that stands (or is moved) and takes hits: a unit that special bullets can push and poison the way
/// enemies do, without walking or attacking. Used by the tests and the benchmark.
/// </summary>
public sealed class DummyUnitBehaviour : UnitBase, ICanBeEffectedByBullet
{
    /// <summary>Height above the feet of the line that finds walls in a knock-back's way.</summary>
    public const float KneeHeight = 0.5f;

    private readonly List<PoisonTick> _poisons = new(4);

    /// <summary>Knock-backs received, for inspection.</summary>
    public int KnockbackCount { get; private set; }

    /// <summary>Where the last knock-back sends the unit.</summary>
    public Vector3 LastKnockbackDestination { get; private set; }

    /// <summary>Hits taken while alive.</summary>
    public int HitCount { get; private set; }

    /// <summary>The damage of the last hit taken.</summary>
    public int LastDamage { get; private set; }

    public override void FireWeapons(UnitBase?[] targets)
    {
    }

    public override void ApplyDamage(int damage, Vector3 attackerPosition)
    {
        if (IsAlive)
        {
            HitCount++;
            LastDamage = damage;
        }
        base.ApplyDamage(damage, attackerPosition);
    }

    /// <summary>Slides to <paramref name="direction"/> (a destination) over the duration, stopping at the first collider of the mask on the way.</summary>
    public void Knockback(Vector3 direction, float duration, LayerMask layerMask)
    {
        // The line runs at knee height: at the feet it would graze the floor it stands on.
        var lift = new Vector3(0f, KneeHeight, 0f);
        var destination = direction;
        if (Physics.Linecast(Transform.Position + lift, destination + lift, out var hit, layerMask))
            destination = hit.Point - lift;
        KnockbackCount++;
        LastKnockbackDestination = destination;
        Transform.KillTweens();
        Transform.TweenMove(destination, duration);
    }

    /// <summary>Deals the damage at once and then once a second of game time, <paramref name="duration"/> times in all; poisons run side by side.</summary>
    public void Poison(int damage, int duration)
    {
        if (duration <= 0)
            return;
        // Kept in a reused list and ticked in Update, so a poisoned dummy allocates nothing.
        if (duration > 1)
            _poisons.Add(new PoisonTick(damage, duration - 1, Time.GameTime + 1f));
        ApplyDamage(damage, Transform.Position);
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        for (int i = _poisons.Count - 1; i >= 0; i--)
        {
            var poison = _poisons[i];
            if (now + 1e-5f < poison.NextTime)
                continue;
            if (poison.TicksLeft <= 1)
                _poisons.RemoveAt(i);
            else
                _poisons[i] = poison with { TicksLeft = poison.TicksLeft - 1, NextTime = poison.NextTime + 1f };
            ApplyDamage(poison.Damage, Transform.Position);
        }
    }

    protected override void OnDisable() => _poisons.Clear();

    private readonly record struct PoisonTick(int Damage, int TicksLeft, float NextTime);
}
