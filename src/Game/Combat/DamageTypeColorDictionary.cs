using Quillmoor.Engine;
using ZettaUtils.SerializableDictionary;

namespace Quillmoor.Game.Combat;

/// <summary>The colour of a damage number per damage type; authored with an entry for every type.</summary>
[Serializable]
public sealed class DamageTypeColorDictionary : SerializableDictionary<DamageType, Color>
{
}
