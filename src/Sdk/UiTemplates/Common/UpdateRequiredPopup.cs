using Quillmoor.Sdk.Hub;
using ZettaNavigation;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>Tells the player that this version is too old; its button opens the store page and the popup stays.</summary>
public class UpdateRequiredPopup : PopupView
{
    public void OnOkButtonClicked() => ZetHub.OpenStorePage();
}
