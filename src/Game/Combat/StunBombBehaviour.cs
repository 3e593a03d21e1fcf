using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>Throws stun bombs: their flash freezes the enemies caught in it; the area itself lasts no time.</summary>
public sealed class StunBombBehaviour : BombBase
{
    public StunBombBehaviour() => _bombType = MajorUpgradeType.StunBomb;

    public override float GetCooldown() => ShortenedCooldown();

    public override float GetAffectRange() => WidenedAffectRange();

    public override float GetHitAreaDuration() => 0f;
}
