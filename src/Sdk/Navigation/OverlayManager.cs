using Quillmoor.Sdk.Logging;
using ZettaNavigation.Models;

namespace ZettaNavigation;

/// <summary>Shows the blocking layers above panels and popups; opening by content type allows one at a time.</summary>
public class OverlayManager : ContentManagerBase
{
    /// <summary>The overlay that closed last; null until the first close.</summary>
    public OverlayView? PreviousOverlayView { get; private set; }

    /// <summary>The overlay manager's logger.</summary>
    protected new ZetLog Log { get; } = new(nameof(OverlayManager), DebugLevels.Info);

    /// <summary>The active overlay, or null.</summary>
    public OverlayView? ActiveOverlayView => ActiveView as OverlayView;

    /// <summary>Opens an overlay with the default params; refused while another overlay is active.</summary>
    public OverlayView? Open(string contentType)
    {
        if (ActiveView is not null)
        {
            Log.Error(string.Format("Can NOT open {0} overlay because {1} is ALREADY active!", contentType, ActiveView.ContentType));
            return null;
        }
        return Open(new OverlayParams(contentType, false, true, true));
    }

    /// <summary>
    /// Opens an overlay without the one-at-a-time check: an overlay that was active stays shown but is no longer
    /// the active one.
    /// </summary>
    public virtual OverlayView? Open(OverlayParams overlayParams)
    {
        if (Log.WritesDebug)
            Log.Debug("Opening Overlay: " + overlayParams.ContentType);
        var content = Initialize(overlayParams);
        if (content is not OverlayView view)
        {
            content?.Open(overlayParams);
            return null;
        }
        view.OpenOverlay(overlayParams);
        return view;
    }

    /// <summary>The overlay view of a content type; null when it is not defined or not an overlay.</summary>
    public OverlayView? GetOverlayView(string contentType) =>
        Definitions.TryGetValue(contentType, out var view) ? view as OverlayView : null;

    /// <summary>Forwards a close-button press to the active overlay.</summary>
    public void CloseButtonClicked()
    {
        if (ActiveOverlayView is not { } view)
        {
            Log.Error("ActiveOverlayView is NULL!");
            return;
        }
        view.CloseButtonClicked();
    }

    /// <inheritdoc />
    /// <remarks>Then starts closing the active overlay; <see cref="ContentManagerBase.Closed"/> follows when it has closed.</remarks>
    public override void Close()
    {
        base.Close();
        if (ActiveView is not { } view)
            return;
        if (Log.WritesDebug)
            Log.Debug("Closing Overlay: " + view.ContentType);
        view.Close();
    }

    /// <inheritdoc />
    protected override void ContentClosed(bool isSuccess)
    {
        if (ActiveOverlayView is { } overlay)
        {
            PreviousOverlayView = overlay;
            if (Log.WritesDebug)
                Log.Debug("Overlay Closed: " + overlay.ContentType);
        }
        base.ContentClosed(isSuccess);
    }
}
