using Quillmoor.Sdk.Logging;
using ZettaNavigation.Models;

namespace ZettaNavigation;

/// <summary>
/// Base of every panel. Opening only activates the panel; a panel that wants its manager's
/// <see cref="ContentManagerBase.Opened"/> calls <see cref="ContentBase.OnOpened"/> itself when it is ready.
/// </summary>
public class PanelView : ContentBase
{
    private PanelParams? _panelParams;

    /// <summary>The panel's logger.</summary>
    protected ZetLog Log { get; } = new(nameof(PanelView), DebugLevels.Info);

    /// <summary>The params the panel was opened with; null before the first opening.</summary>
    protected PanelParams? Parameters => _panelParams;

    /// <summary>
    /// Keeps <paramref name="panelParams"/> as the panel's <see cref="Parameters"/> and opens the panel.
    /// </summary>
    public void OpenPanel(PanelParams panelParams)
    {
        _panelParams = panelParams;
        Open(panelParams);
    }

    /// <summary>Opens the panel: takes the params and activates its object.</summary>
    public virtual void Open(PanelParams panelParams)
    {
        Initialize(panelParams);
        InternalActivateContent();
    }

    /// <summary>Hides the panel and reports it closed at once.</summary>
    public void ClosePanel()
    {
        Close();
        OnClosed();
    }

    /// <summary>A member-wise copy of the params of the current opening, or null before the first.</summary>
    public PanelParams? GetParameters() => _panelParams?.CreateShallowCopy();

    // The manager hands the params over before it calls Open.
    internal void SetPanelParams(PanelParams panelParams) => _panelParams = panelParams;
}
