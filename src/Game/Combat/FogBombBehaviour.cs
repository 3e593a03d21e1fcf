using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>Throws fog bombs: their areas turn the enemies inside on each other.</summary>
public sealed class FogBombBehaviour : BombBase
{
    public FogBombBehaviour() => _bombType = MajorUpgradeType.FogBomb;

    public override float GetCooldown() => ShortenedCooldown();

    public override float GetAffectRange() => WidenedAffectRange();

    public override float GetHitAreaDuration() => LengthenedHitAreaDuration();
}
