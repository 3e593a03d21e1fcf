using Quillmoor.Engine;

namespace ZettaNavigation;

/// <summary>The scene's navigation object: references to the three managers, set in the scene.</summary>
public class MoxNavigation : SceneComponent
{
    public PanelManager? PanelManager { get; set; }

    public PopupManager? PopupManager { get; set; }

    public OverlayManager? OverlayManager { get; set; }
}
