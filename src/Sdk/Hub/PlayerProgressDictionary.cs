using ZettaUtils.SerializableDictionary;

namespace Quillmoor.Sdk.Hub;

/// <summary>Progress records by name or key, stored as the serializable dictionary's two arrays.</summary>
[Serializable]
public sealed class PlayerProgressDictionary : SerializableDictionary<string, PlayerProgress>
{
}
