using Quillmoor.Sdk.Utils;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>Blocks the game while the device is offline and closes itself when a connection comes back.</summary>
public class NoInternetOverlay : OverlayView
{
    private readonly Action<bool> _onStatusChanged;

    /// <summary>Creates the overlay with its connection-status handler.</summary>
    public NoInternetOverlay() => _onStatusChanged = StatusChanged;

    /// <inheritdoc />
    public override void Open(OverlayParams overlayParams)
    {
        base.Open(overlayParams);
        InternetConnectionController.StatusChanged -= _onStatusChanged;
        InternetConnectionController.StatusChanged += _onStatusChanged;
    }

    /// <inheritdoc />
    public override void Close()
    {
        base.Close();
        InternetConnectionController.StatusChanged -= _onStatusChanged;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        InternetConnectionController.StatusChanged -= _onStatusChanged;
        base.OnDestroy();
    }

    private void StatusChanged(bool hasConnection)
    {
        if (!hasConnection)
            return;
        // Through the manager when this is the active overlay, so it announces the close like any other.
        if (Nav.Overlay is { } overlays && ReferenceEquals(overlays.ActiveView, this))
            overlays.Close();
        else
            Close();
    }
}
