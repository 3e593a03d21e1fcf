using ZettaNavigation;

namespace Game.ZettaTemplates.UI.Ad;

/// <summary>Tells the player that no advertisement is ready to be shown.</summary>
public class AdsNotReadyOverlay : OverlayView
{
}
