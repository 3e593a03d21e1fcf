using ZettaUtils.SerializableDictionary;

namespace Quillmoor.Game.Upgrades;

/// <summary>Major upgrade type to what its choice button shows.</summary>
[Serializable]
public sealed class MajorUpgradeButtonDataDictionary : SerializableDictionary<MajorUpgradeType, UpgradeButtonData>
{
}
