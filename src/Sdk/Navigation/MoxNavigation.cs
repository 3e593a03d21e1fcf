using Quillmoor.Engine;

namespace ZettaNavigation;

/// <summary>The scene's navigation object: references to the three managers, set in the scene.</summary>
public class MoxNavigation : SceneComponent
{
    /// <summary>The panel manager; authored.</summary>
    public PanelManager? PanelManager { get; set; }

    /// <summary>The popup manager; authored.</summary>
    public PopupManager? PopupManager { get; set; }

    /// <summary>The overlay manager; authored.</summary>
    public OverlayManager? OverlayManager { get; set; }
}
