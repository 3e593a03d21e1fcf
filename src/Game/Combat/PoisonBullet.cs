using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>Poisons the struck unit: its damage again at once and then once a second, a number of times.</summary>
public sealed class PoisonBullet : SpecialBullet
{
    private int _posionDuration;

    public override MajorUpgradeType UpgradeType => MajorUpgradeType.PoisonBullets;

    /// <summary>Number of poison ticks (authored).</summary>
    public int PoisonDuration
    {
        get => _posionDuration;
        set => _posionDuration = value;
    }

    public override void DealDamageToTarget(int damage, IDamageable damageable)
    {
        base.DealDamageToTarget(damage, damageable);
        ActivateSpecialEffect(damageable);
    }

    public override void ActivateSpecialEffect(IDamageable damageable)
    {
        if (damageable.MyTransform.SceneObject.GetComponent<ICanBeEffectedByBullet>() is { } effected)
            effected.Poison(_weaponDamage + ExtraDamage, _posionDuration);
    }
}
