using Quillmoor.Sdk.Logging;
using ZettaNavigation.Models;

namespace ZettaNavigation;

/// <summary>Shows the full screens, one at a time.</summary>
public class PanelManager : ContentManagerBase
{
    /// <summary>The panel that closed last; null until the first close.</summary>
    public PanelView? PreviousPanelView { get; private set; }

    /// <summary>The panel manager's logger.</summary>
    protected new ZetLog Log { get; } = new(nameof(PanelManager), DebugLevels.Info);

    /// <summary>The active panel, or null.</summary>
    public PanelView? ActivePanelView => ActiveView as PanelView;

    /// <summary>
    /// Opens the panel of <paramref name="contentType"/> with fresh params; refused while a panel is active.
    /// </summary>
    public PanelView? Open(string contentType) => Open(new PanelParams(contentType));

    /// <summary>Opens a panel when none is active; use <see cref="ChangePanel(PanelParams)"/> to replace one.</summary>
    public virtual PanelView? Open(PanelParams panelParams)
    {
        if (ActiveView is not null)
        {
            Log.Error(ActiveView.ContentType + " is ALREADY opened. Close it or use ChangePanel");
            return null;
        }
        if (Log.WritesDebug)
            Log.Debug("Opening Panel: " + panelParams.ContentType);
        var content = Initialize(panelParams);
        if (content is not PanelView view)
        {
            // A view of another kind opens the plain way; it is still the active content.
            content?.Open(panelParams);
            return null;
        }
        view.SetPanelParams(panelParams);
        view.Open(panelParams);
        return view;
    }

    /// <summary>Replaces the active panel with that of <paramref name="contentType"/>, with fresh params.</summary>
    public void ChangePanel(string contentType) => ChangePanel(new PanelParams(contentType));

    /// <summary>Replaces the active panel: the old one closes now, the new one opens one physics step later.</summary>
    public void ChangePanel(PanelParams panelParams)
    {
        if (CompareActiveContentType(panelParams.ContentType))
            return;
        if (Log.WritesDebug)
            Log.Debug("Changing Panel To: " + panelParams.ContentType);
        CloseAndDo(() => Open(panelParams));
    }

    /// <summary>The panel view of a defined content type; null when the definition is not a panel.</summary>
    /// <exception cref="ArgumentException">The content type is not defined.</exception>
    public PanelView? GetPanelView(string contentType)
    {
        if (!Definitions.TryGetValue(contentType, out var view))
            throw new ArgumentException(string.Format("Content type {0} is not defined as a panel!", contentType), nameof(contentType));
        return view as PanelView;
    }

    /// <inheritdoc />
    /// <remarks>Then hides the active panel and reports it closed at once.</remarks>
    public override void Close()
    {
        base.Close();
        if (ActiveView is not { } view)
            return;
        if (Log.WritesDebug)
            Log.Debug("Closing Panel: " + view.ContentType);
        view.Close();
        view.OnClosed();
    }

    /// <inheritdoc />
    protected override void ContentClosed(bool isSuccess)
    {
        if (ActivePanelView is { } panel)
        {
            PreviousPanelView = panel;
            if (Log.WritesDebug)
                Log.Debug("Panel Closed: " + panel.ContentType);
        }
        base.ContentClosed(isSuccess);
    }
}
