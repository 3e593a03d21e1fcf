using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>Throws sticky bombs: their areas slow the enemies that step in.</summary>
public sealed class StickyBombBehaviour : BombBase
{
    public StickyBombBehaviour() => _bombType = MajorUpgradeType.StickyBomb;

    public override float GetCooldown() => ShortenedCooldown();

    public override float GetAffectRange() => WidenedAffectRange();

    public override float GetHitAreaDuration() => LengthenedHitAreaDuration();
}
