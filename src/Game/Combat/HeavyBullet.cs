/*
 * Damages the struck unit through the base class first, then hands it a knock-back destination
 * computed from the bullet's heading.
 */
using System.Numerics;
using Quillmoor.Engine.Physics;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>Hits harder and knocks the unit back along the flight, stopping at walls.</summary>
public sealed class HeavyBullet : SpecialBullet
{
    /// <summary>Seconds the knock-back takes.</summary>
    public const float KnockbackDuration = 0.5f;

    private float _pushAmount;
    private LayerMask _wallLayerMask;

    public override MajorUpgradeType UpgradeType => MajorUpgradeType.HeavyBullets;

    /// <summary>Knock-back distance (authored).</summary>
    public float PushAmount
    {
        get => _pushAmount;
        set => _pushAmount = value;
    }

    /// <summary>What stops the knock-back (authored).</summary>
    public LayerMask WallLayerMask
    {
        get => _wallLayerMask;
        set => _wallLayerMask = value;
    }

    public override void DealDamageToTarget(int damage, IDamageable damageable)
    {
        // The damage argument is ignored; weapon damage plus extra damage is passed on instead.
        base.DealDamageToTarget(_weaponDamage + ExtraDamage, damageable);
        ActivateSpecialEffect(damageable);
    }

    /// <summary>
    /// A unit without ICanBeEffectedByBullet has already taken the damage and is simply not pushed.
    /// </summary>
    public override void ActivateSpecialEffect(IDamageable damageable)
    {
        if (damageable.MyTransform.SceneObject.GetComponent<ICanBeEffectedByBullet>() is not { } effected)
            return;
        var target = damageable.MyTransform.Position;
        var forward = Vector3.Normalize(Transform.Forward);
        // Height stays the target's own. Forward is normalised before its Y is dropped, so a
        // tilted shot pushes less: forward (0, -0.6, 0.8) with a push of 2 moves the target 1.6
        // along Z.
        var destination = new Vector3(target.X + forward.X * _pushAmount, target.Y, target.Z + forward.Z * _pushAmount);
        effected.Knockback(destination, KnockbackDuration, _wallLayerMask);
    }
}
