using ZettaNavigation;

namespace Quillmoor.App.Demos;

/// <summary>A blocking layer of the navigation demo.</summary>
internal sealed class DemoOverlay : OverlayView
{
}
