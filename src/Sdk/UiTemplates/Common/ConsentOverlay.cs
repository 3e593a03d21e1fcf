using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using ZettaNavigation;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>
/// The consent notice. A click on a link of its text opens the link in the browser; the engine's URL service opens
/// only http and https addresses and logs anything else.
/// </summary>
public class ConsentOverlay : OverlayView, IPointerClickHandler
{
    /// <summary>The text with the embedded links; authored.</summary>
    public Text? LinkText { get; set; }

    /// <summary>The accept button's handler; it does nothing of its own.</summary>
    public void OnOkButtonClicked()
    {
    }

    /// <summary>Opens the link of <see cref="LinkText"/> under the pointer, if any, in the browser.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (LinkText?.FindLinkAt(eventData.Position) is { Length: > 0 } link)
            Application.OpenURL(link);
    }
}
