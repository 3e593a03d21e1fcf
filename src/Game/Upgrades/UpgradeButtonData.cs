using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Upgrades;

/// <summary>What the choice screen shows for one upgrade type: its icon and the text on its button.</summary>
[Serializable]
public sealed class UpgradeButtonData
{
    public Sprite? Sprite;

    public string Description = "";
}
