/*
 * Turns two backend signals into screens: a required update registers a popup on the navigation
 * stack, and a custom tracking request opens the authorization overlay. That overlay opens at once
 * if no other is active; otherwise the request's flags stay in static fields until the overlay
 * manager's Closed event opens it. Initialize has to run first, since it makes the subscriptions.
 */
using Quillmoor.Engine;
using Quillmoor.Sdk.Hub;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>Connects the backend client's signals to the common screens.</summary>
public static class CommonUiController
{
    private static bool _openedAtStart;
    private static bool _isInitial;
    private static bool _initialized;
    private static readonly Action _onUpdateRequired = UpdateRequired;
    private static readonly Action<bool, bool> _onCustomAuthorization = CustomAuthorizationInitiated;
    private static readonly Action<string> _onOverlayClosed = OpenTrackingOverlayAfterClose;
    /// <summary>
    /// The manager whose Closed event holds the handler while a request waits, so the handler is
    /// removed from that same manager even if Nav.Overlay has changed since.
    /// </summary>
    private static OverlayManager? _waitedOverlayManager;

    /// <summary>
    /// Subscribes to the backend client's signals; once per run, before the backend client is started. Later calls
    /// do nothing.
    /// </summary>
    public static void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        ZetHubControllerBase.UpdateRequired += _onUpdateRequired;
        ZetHubIDFAController.IDFACustomUiAuthorizationInitiated += _onCustomAuthorization;
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        _openedAtStart = false;
        _isInitial = false;
        _initialized = false;
        _waitedOverlayManager = null;
    }

    internal static void UpdateRequired() => Nav.Popup?.Register(CommonContentTypes.UpdateRequiredPopup, NavigationType.Stack);

    internal static void CustomAuthorizationInitiated(bool openedAtStart, bool isInitial)
    {
        _openedAtStart = openedAtStart;
        _isInitial = isInitial;
        var overlays = Nav.Overlay;
        if (overlays is null)
            return;
        if (overlays.ActiveView is null)
        {
            OpenTrackingOverlay(overlays);
            return;
        }
        // Not lost: it opens as soon as the overlay in the way has closed.
        if (_waitedOverlayManager is not null)
            _waitedOverlayManager.Closed -= _onOverlayClosed;
        _waitedOverlayManager = overlays;
        overlays.Closed += _onOverlayClosed;
    }

    private static void OpenTrackingOverlayAfterClose(string contentType)
    {
        if (_waitedOverlayManager is null)
            return;
        var overlays = _waitedOverlayManager;
        // Detached before opening, so later closes, the tracking overlay's own included, do not
        // open it again.
        overlays.Closed -= _onOverlayClosed;
        _waitedOverlayManager = null;
        OpenTrackingOverlay(overlays);
    }

    /// <summary>
    /// Reads the flags only now: if (true, false) and then (false, false) arrive during one wait, a
    /// single overlay opens with (false, false).
    /// </summary>
    private static void OpenTrackingOverlay(OverlayManager overlays) =>
        overlays.Open(new IDFAAuthorizationOverlayParams(_openedAtStart, _isInitial, CommonContentTypes.IDFAAuthorizationOverlay, false, true, true));
}
