namespace ZettaNavigation.Models;

/// <summary>A panel with animations of its own; popups wait until they have finished.</summary>
public interface IPanelAnimationsHandler
{
    /// <summary>Raised when the panel's animations have finished; true when they were skipped.</summary>
    event Action<bool>? AllAnimationsFinished;

    /// <summary>Whether the panel's animations have finished.</summary>
    bool IsAnimationsFinished();
}
