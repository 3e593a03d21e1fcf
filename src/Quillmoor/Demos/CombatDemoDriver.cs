/*
 * Start records a fall time for each unit and puts the units on their circles; Update then does
 * two jobs. It first goes through the units, either timing a fallen one or moving a standing one
 * to the point Spot gives for the current game time. After that, at most once per
 * RetargetInterval, it aims and fires the weapons. Units must be complete before Start, because
 * the fall times are added there and read by the same index.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;

namespace Quillmoor.App.Demos;

/// <summary>Walks the range's dummies in circles, stands fallen ones up again and hands each weapon the nearest one in reach.</summary>
internal sealed class CombatDemoDriver : SceneComponent
{
    private const float RetargetInterval = 0.5f;
    private const float StandUpDelay = 1.5f;

    private float _nextRetarget;

    public List<WeaponBehaviour> Weapons { get; } = new();

    public List<DummyUnitBehaviour> Units { get; } = new();

    /// <summary>
    /// Game time of each unit's fall, by its index in Units, or -1 while it stands.
    /// </summary>
    private readonly List<float> _fallenAt = new();

    protected override void Start()
    {
        for (int i = 0; i < Units.Count; i++)
        {
            _fallenAt.Add(-1f);
            Units[i].Transform.Position = Spot(i, 0f);
        }
    }

    protected override void Update()
    {
        float t = Time.GameTime;
        for (int i = 0; i < Units.Count; i++)
        {
            var unit = Units[i];
            if (!unit.IsAlive)
            {
                if (_fallenAt[i] < 0f)
                {
                    _fallenAt[i] = t;
                    unit.Transform.LocalScale = new Vector3(1f, 0.3f, 1f);
                }
                else if (t - _fallenAt[i] >= StandUpDelay)
                {
                    _fallenAt[i] = -1f;
                    unit.Transform.LocalScale = Vector3.One;
                    unit.CurrentHp = unit.MaxHp;
                }
                continue;
            }
            // A running tween keeps control of the position. Spot depends on time alone, so a unit
            // that lay for 1.5 s resumes about 0.375 rad further round if its index is even.
            if (!Tweens.IsTweening(unit.Transform))
                unit.Transform.Position = Spot(i, t);
        }
        if (t < _nextRetarget)
            return;
        _nextRetarget = t + RetargetInterval;
        foreach (var weapon in Weapons)
        {
            // Stays null when no unit qualifies; the weapon then keeps its heading and PullTrigger
            // receives null.
            DummyUnitBehaviour? best = null;
            float bestDistance = float.MaxValue;
            foreach (var unit in Units)
            {
                float d = Vector3.Distance(weapon.Transform.Position, unit.Transform.Position);
                if (unit.CanBeTarget && weapon.TargetInRange(unit.Transform.Position) && d < bestDistance)
                {
                    best = unit;
                    bestDistance = d;
                }
            }
            if (best is not null)
                weapon.Transform.LookAt(new Vector3(best.HitTransform.Position.X, weapon.Transform.Position.Y, best.HitTransform.Position.Z));
            weapon.PullTrigger(best);
        }
    }

    private static Vector3 Spot(int i, float t)
    {
        // Unit 4 gets radius 6.5, starts at 120 degrees and turns by +0.25 rad/s; odd units turn
        // the other way. An index of 12 would coincide with unit 0.
        float radius = 5f + i % 3 * 1.5f;
        float a = i * MathF.Tau / 12f + t * (i % 2 == 0 ? 0.25f : -0.2f);
        return new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius - 1f);
    }
}
