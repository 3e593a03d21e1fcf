using Quillmoor.Engine.Physics;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>
/// Passes through units, striking each once per flight; every unit struck lowers the damage of the next by a fifth.
/// From the sixth unit on nothing is left to deal, and those units are passed unharmed.
/// </summary>
public sealed class PiercingBullet : SpecialBullet
{
    /// <summary>Hits collected by one ray.</summary>
    public const int HitBufferSize = 5;

    private readonly List<IDamageable> _hitDamageables = new(8);
    private readonly RaycastHit[] _results = new RaycastHit[HitBufferSize];

    public override MajorUpgradeType UpgradeType => MajorUpgradeType.PiercingBullets;

    /// <summary>The units struck in this flight, in order.</summary>
    public IReadOnlyList<IDamageable> HitDamageables => _hitDamageables;

    /// <summary>The damage after <paramref name="struckCount"/> struck units: D − D × 20 × count ÷ 100, never below 0.</summary>
    public static int FallOffDamage(int fullDamage, int struckCount) =>
        Math.Max(0, fullDamage - fullDamage * 20 * struckCount / 100);

    // Keeps the impact effect playing across hits; a new flight only forgets the units struck.
    public override void ResetOnHitEffect() => _hitDamageables.Clear();

    // Back in its pool the bullet forgets whom it struck, so it keeps no unit of a finished level alive.
    protected override void OnDisable() => _hitDamageables.Clear();

    public override bool RayHit(System.Numerics.Vector3 diff, out RaycastHit hitInfo, bool hitEverything)
    {
        hitInfo = default;
        float length = diff.Length();
        if (!(length > 0f))
            return false;
        int count = Physics.RaycastNonAlloc(_previousPosition, diff, _results, length, _unitLayer);
        if (count == 0)
            return false;
        int full = _weaponDamage + ExtraDamage;
        // The fall-off counts every unit struck in this flight, also those struck by the rays of earlier frames.
        int current = FallOffDamage(full, _hitDamageables.Count);
        for (int i = 0; i < count; i++)
        {
            if (_results[i].Collider.SceneObject.GetComponent<IDamageable>() is { } damageable)
            {
                DealDamageToTarget(current, damageable);
                current = FallOffDamage(full, _hitDamageables.Count);
            }
        }
        Array.Clear(_results);
        return false;
    }

    public override void DealDamageToTarget(int damage, IDamageable damageable)
    {
        // A spent bullet (nothing left to deal) passes the unit without striking it.
        if (damage <= 0 || _hitDamageables.Contains(damageable))
            return;
        base.DealDamageToTarget(damage, damageable);
        _hitDamageables.Add(damageable);
    }

    public override void DestroyProjectileOnHit()
    {
    }

    public override void ActivateSpecialEffect(IDamageable damageable)
    {
    }
}
