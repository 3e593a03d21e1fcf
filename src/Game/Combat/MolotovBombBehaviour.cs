using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>Throws molotov bombs: their areas burn the enemies inside.</summary>
public sealed class MolotovBombBehaviour : BombBase
{
    public MolotovBombBehaviour() => _bombType = MajorUpgradeType.MolotovBomb;

    public override float GetCooldown() => ShortenedCooldown();

    public override float GetAffectRange() => WidenedAffectRange();

    public override float GetHitAreaDuration() => LengthenedHitAreaDuration();
}
