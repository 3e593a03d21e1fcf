using ZettaNavigation;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>The common loading overlay.</summary>
public class LoadingOverlay : OverlayView
{
}
