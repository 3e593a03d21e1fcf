using Quillmoor.Engine.Rendering;
using ZettaUtils.SerializableDictionary;

namespace Quillmoor.Game.Upgrades;

/// <summary>Kind of upgrade to the background image of its choice buttons.</summary>
[Serializable]
public sealed class UpgradeButtonTypeSpriteDictionary : SerializableDictionary<MainUpgradeType, Sprite>
{
}
