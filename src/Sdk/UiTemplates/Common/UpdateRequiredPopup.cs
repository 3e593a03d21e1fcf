using Quillmoor.Sdk.Hub;
using ZettaNavigation;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>Tells the player that this version is too old; its button opens the store page and the popup stays.</summary>
public class UpdateRequiredPopup : PopupView
{
    /// <summary>Opens the game's store page; the popup stays open.</summary>
    public void OnOkButtonClicked() => ZetHub.OpenStorePage();
}
