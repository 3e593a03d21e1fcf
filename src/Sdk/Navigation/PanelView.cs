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

    protected ZetLog Log { get; } = new(nameof(PanelView), DebugLevels.Info);

    protected PanelParams? Parameters => _panelParams;

    public void OpenPanel(PanelParams panelParams)
    {
        _panelParams = panelParams;
        Open(panelParams);
    }

    public virtual void Open(PanelParams panelParams)
    {
        Initialize(panelParams);
        InternalActivateContent();
    }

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
