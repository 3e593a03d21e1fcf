using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using ZettaNavigation.Models;

namespace ZettaNavigation;

/// <summary>
/// Base of every overlay: with animation it scales in from 0.3 over 0.3 s and out over 0.2 s (game time),
/// without it it opens and closes at once. The close button is shown only while the overlay is fully open.
/// </summary>
public class OverlayView : ContentBase
{
    private readonly Action _onOpeningAnimationDone;
    private readonly Action _onClosingAnimationDone;
    private readonly Action _onCloseButtonClicked;

    /// <summary>Sets up the animation and close-button handlers.</summary>
    public OverlayView()
    {
        _onOpeningAnimationDone = OpeningDone;
        _onCloseButtonClicked = CloseButtonClicked;
        _onClosingAnimationDone = ClosingDone;
    }

    /// <summary>UI objects shown and hidden together with the close button; authored.</summary>
    public List<SceneObject> CloseButtonElements { get; } = new();

    /// <summary>The close button; authored, may be null.</summary>
    public Button? CloseButton { get; set; }

    /// <summary>The params of the current opening.</summary>
    protected OverlayParams? OverlayParams { get; private set; }

    private bool AnimationEnabled => OverlayParams?.AnimationEnabled ?? true;

    /// <summary>
    /// Opens the overlay with its close button hidden: scaled in, or at once when the params ask for no animation.
    /// </summary>
    public void OpenOverlay(OverlayParams overlayParams)
    {
        OverlayParams = overlayParams;
        Open(overlayParams);
        SetCloseButtonVisibility(false);
        Transform.LocalScale = Vector3.One;
        if (!overlayParams.AnimationEnabled)
        {
            OpeningDone();
            return;
        }
        Transform.LocalScale = new Vector3(ViewAnimations.ClosedScale);
        ViewAnimations.ScaleIn(this, _onOpeningAnimationDone);
    }

    /// <summary>Takes the params and activates the overlay; overlays override it to prepare what they show.</summary>
    public virtual void Open(OverlayParams overlayParams) => base.Open(overlayParams);

    /// <summary>Closes the overlay, as <see cref="Close"/> does.</summary>
    public void CloseOverlay() => Close();

    /// <summary>Hides the close button and closes, with the closing animation when the opening asked for one.</summary>
    public override void Close()
    {
        SetCloseButtonVisibility(false);
        if (!AnimationEnabled)
        {
            ViewAnimations.Kill(this);
            ClosingDone();
            return;
        }
        ViewAnimations.ScaleOut(this, _onClosingAnimationDone);
    }

    /// <summary>
    /// The close button's handler: while the button is shown, closes the active overlay through the overlay manager.
    /// </summary>
    public virtual void CloseButtonClicked()
    {
        if (CloseButtons.IsShown(CloseButton))
            Nav.Overlay?.Close();
    }

    /// <summary>
    /// Shows or hides the close button and its elements; a shown button calls <see cref="CloseButtonClicked"/>.
    /// </summary>
    public virtual void SetCloseButtonVisibility(bool willBeOpened) =>
        CloseButtons.SetVisible(CloseButton, CloseButtonElements, _onCloseButtonClicked, willBeOpened);

    /// <inheritdoc />
    protected override void OnDestroy() => ViewAnimations.Kill(this);

    private void OpeningDone()
    {
        OnOpened();
        SetCloseButtonVisibility(true);
    }

    private void ClosingDone()
    {
        SceneObject.SetActive(false);
        OnClosed();
    }
}
