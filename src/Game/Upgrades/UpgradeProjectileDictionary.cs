using Quillmoor.Game.Combat;
using ZettaUtils.SerializableDictionary;

namespace Quillmoor.Game.Upgrades;

/// <summary>Major upgrade type to the special-bullet template it adds to every projectile factory.</summary>
[Serializable]
public sealed class UpgradeProjectileDictionary : SerializableDictionary<MajorUpgradeType, SpecialBullet>
{
}
