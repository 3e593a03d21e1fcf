using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using ZettaNavigation;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>The offer to remove advertisements; it only holds its scene references.</summary>
public class NoAdsPopup : PopupView
{
    /// <summary>The purchase button; authored.</summary>
    public Button? PurchaseButton { get; set; }

    /// <summary>The game's no-ads button element shown in the popup.</summary>
    public SceneComponent? NoAdsButtonElement { get; set; }
}
