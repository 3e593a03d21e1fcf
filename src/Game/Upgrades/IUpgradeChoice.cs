namespace Quillmoor.Game.Upgrades;

/// <summary>The upgrade choice screen as the elevator and the pickups see it: open it for a kind of upgrade.</summary>
public interface IUpgradeChoice
{
    /// <summary>True while a choice is open.</summary>
    bool IsUpgradingNow { get; }

    /// <summary>
    /// Opens the choice of <paramref name="type"/> upgrades, or queues it behind the open one (it opens when that one
    /// closes); false only when nothing can be offered.
    /// </summary>
    bool TryOpen(MainUpgradeType type);
}
