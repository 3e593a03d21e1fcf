using ZettaUtils.SerializableDictionary;

namespace Quillmoor.Game.Upgrades;

/// <summary>Minor upgrade type to what its choice button shows.</summary>
[Serializable]
public sealed class MinorUpgradeButtonDataDictionary : SerializableDictionary<MinorUpgradeType, UpgradeButtonData>
{
}
