using Quillmoor.Engine.Rendering;
using ZettaUtils.SerializableDictionary;

namespace Quillmoor.Game.Ui;

/// <summary>Lower-case country code to its flag.</summary>
[Serializable]
public sealed class CountryFlagsDictionary : SerializableDictionary<string, Sprite>
{
}
