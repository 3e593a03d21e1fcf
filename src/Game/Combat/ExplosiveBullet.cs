/*
 * Turns a hit on a unit into two steps inside DealDamageToTarget: a direct hit through the base
 * class, then a blast on the units found around the bullet; the special-effect hook stays empty.
 */
using Quillmoor.Engine.Physics;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>Explodes when it strikes a unit, damaging every unit within the radius; a wall hit does not explode.</summary>
public sealed class ExplosiveBullet : SpecialBullet
{
    /// <summary>Most units one explosion reaches.</summary>
    public const int ExplosionBufferSize = 32;

    private readonly Collider[] _explosionResults = new Collider[ExplosionBufferSize];
    private float _explosionRadius;

    public override MajorUpgradeType UpgradeType => MajorUpgradeType.ExplosiveBullets;

    /// <summary>Explosion radius (authored).</summary>
    public float ExplosionRadius
    {
        get => _explosionRadius;
        set => _explosionRadius = value;
    }

    public override void DealDamageToTarget(int damage, IDamageable damageable)
    {
        // The direct hit leaves out the projectile's base damage: 30 with a base of 10 passes on
        // 20.
        base.DealDamageToTarget(damage - _baseProjectileDamage, damageable);
        HitFeedbackController.Current?.OnBlast(Transform.Position);
        // Taken from the weapon and extra damage, not the damage argument; at zero or below, the
        // blast hurts nobody.
        int blast = _weaponDamage + ExtraDamage;
        var attacker = AttackerPosition;
        int found = Physics.OverlapSphereNonAlloc(Transform.Position, _explosionRadius, _explosionResults, _unitLayer);
        for (int i = 0; i < found; i++)
        {
            if (_explosionResults[i].SceneObject.GetComponent<IDamageable>() is { } unit && blast > 0)
                unit.ApplyDamage(blast, attacker);
        }
        // Otherwise the buffer would keep references to the struck colliders until a later blast
        // overwrote them.
        Array.Clear(_explosionResults);
    }

    public override void ActivateSpecialEffect(IDamageable damageable)
    {
    }
}
