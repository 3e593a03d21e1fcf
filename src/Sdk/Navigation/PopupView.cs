using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using ZettaNavigation.Models;

namespace ZettaNavigation;

/// <summary>
/// Base of every popup: scales in over 0.3 s and out over 0.2 s (game time); the close button is shown only
/// while the popup is fully open.
/// </summary>
public abstract class PopupView : ContentBase
{
    private readonly Action _onOpeningAnimationDone;
    private readonly Action _onClosingAnimationDone;
    private readonly Action _onCloseButtonClicked;

    /// <summary>Sets up the animation and close-button handlers.</summary>
    protected PopupView()
    {
        _onOpeningAnimationDone = OpeningAnimationDone;
        _onCloseButtonClicked = CloseButtonClicked;
        _onClosingAnimationDone = ClosingAnimationDone;
    }

    /// <summary>UI objects shown and hidden together with the close button; authored.</summary>
    public List<SceneObject> CloseButtonElements { get; } = new();

    /// <summary>The close button; authored, may be null.</summary>
    public Button? CloseButton { get; set; }

    /// <summary>Opens the popup with an opening animation; false when it will not come up.</summary>
    public virtual bool OpenPopup(PopupParams popupParams)
    {
        Open(popupParams);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    /// <summary>Brings the popup back with <paramref name="info"/>; its params stay those of its last opening.</summary>
    public virtual bool RestorePopup(object? info)
    {
        Restore(info);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    /// <summary>Activates the popup for a restore; subclasses read <paramref name="info"/>.</summary>
    public virtual void Restore(object? info) => InternalActivateContent();

    /// <summary>
    /// Takes the params and activates the popup, without animation; popups override it to prepare what they show.
    /// </summary>
    public virtual void Open(PopupParams popupParams) => base.Open(popupParams);

    /// <summary>Closes the popup with its closing animation.</summary>
    public virtual void ClosePopup() => Close();

    /// <summary>Closes without the closing animation.</summary>
    public virtual void ClosePopupNow()
    {
        ViewAnimations.Kill(this);
        SetCloseButtonVisibility(false);
        SceneObject.SetActive(false);
        OnClosed();
    }

    /// <summary>
    /// The close button's handler: while the button is shown, closes the active popup through the popup manager.
    /// </summary>
    public virtual void CloseButtonClicked()
    {
        if (CloseButtons.IsShown(CloseButton))
            Nav.Popup?.Close();
    }

    /// <summary>Hides the close button and runs the closing animation; the popup deactivates when it ends.</summary>
    public override void Close()
    {
        SetCloseButtonVisibility(false);
        ClosingAnimation();
    }

    /// <summary>Drops the close callback of the current opening.</summary>
    public void CleanCloseCallback() => CloseCallback = null;

    /// <summary>Scales the popup in; at the end it reports itself opened and shows its close button.</summary>
    protected virtual void OpeningAnimation() => ViewAnimations.ScaleIn(this, _onOpeningAnimationDone);

    /// <summary>Scales the popup out; at the end it deactivates and reports itself closed.</summary>
    protected virtual void ClosingAnimation() => ViewAnimations.ScaleOut(this, _onClosingAnimationDone);

    /// <summary>
    /// Shows or hides the close button and its elements; a shown button calls <see cref="CloseButtonClicked"/>.
    /// </summary>
    protected virtual void SetCloseButtonVisibility(bool willBeOpened) =>
        CloseButtons.SetVisible(CloseButton, CloseButtonElements, _onCloseButtonClicked, willBeOpened);

    /// <inheritdoc />
    protected override void OnDestroy() => ViewAnimations.Kill(this);

    private void OpeningAnimationDone()
    {
        OnOpened();
        SetCloseButtonVisibility(true);
    }

    private void ClosingAnimationDone()
    {
        SceneObject.SetActive(false);
        OnClosed();
    }
}
