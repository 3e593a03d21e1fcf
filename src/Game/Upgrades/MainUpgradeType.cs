namespace Quillmoor.Game.Upgrades;

/// <summary>The two kinds of upgrade: minor ones from orbs, major ones on arrival at a floor.</summary>
public enum MainUpgradeType
{
    Minor = 0,
    Major = 1,
}
