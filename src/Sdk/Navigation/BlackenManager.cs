using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using Quillmoor.Sdk.Logging;

namespace ZettaNavigation;

/// <summary>
/// Dims everything behind the active popup or overlay with one shared background, and keeps listed UI objects above
/// the dimming while certain content is shown. It has no operations of its own: it follows the managers' events.
/// </summary>
public class BlackenManager : SceneComponent
{
    private readonly Action<string> _onOverlayOpening;
    private readonly Action<string> _onOverlayClosed;
    private readonly Action<string> _onPopupOpening;
    private readonly Action<string> _onPopupClosed;
    private readonly Action _onAllPopupsClosed;
    private readonly ZetLog _log = new(nameof(BlackenManager), DebugLevels.Info);
    private OverlayManager? _overlayManager;
    private PopupManager? _popupManager;
    private float _initialAlphaValue = 1f;

    /// <summary>Creates the dimming with its handlers of the managers' events.</summary>
    public BlackenManager()
    {
        _onOverlayOpening = OverlayOpening;
        _onOverlayClosed = OverlayClosed;
        _onPopupOpening = PopupOpening;
        _onPopupClosed = PopupClosed;
        _onAllPopupsClosed = AllPopupsClosed;
    }

    /// <summary>The parent of all popup views; authored.</summary>
    public Transform? PopupRoot { get; set; }

    /// <summary>The parent of all overlay views; authored.</summary>
    public Transform? OverlayRoot { get; set; }

    /// <summary>The full-screen dimming background; authored.</summary>
    public SceneObject? BackgroundObject { get; set; }

    /// <summary>The image on the background; its colour's alpha is the dimming strength. Authored.</summary>
    public Graphic? BackgroundObjectImage { get; set; }

    /// <summary>UI objects lifted above the dimming for listed content types; authored.</summary>
    public List<NonBlockedObjectInfo> NonBlockedObjects { get; } = new();

    /// <summary>The background's alpha as authored.</summary>
    public float InitialAlphaValue => _initialAlphaValue;

    /// <inheritdoc />
    /// <remarks>
    /// Remembers the listed objects' parents and the authored alpha, then follows the popup and overlay managers,
    /// which must already be in the scene.
    /// </remarks>
    protected override void Awake()
    {
        foreach (var info in NonBlockedObjects)
            info.OriginalParent = info.Object?.Parent;
        if (BackgroundObjectImage is not null)
            _initialAlphaValue = BackgroundObjectImage.Color.A;

        _overlayManager = Nav.Overlay;
        _popupManager = Nav.Popup;
        if (_overlayManager is null || _popupManager is null)
            _log.Error("The popup and overlay managers must be in the scene before the dimming; nothing will be dimmed.");
        if (_overlayManager is not null)
        {
            _overlayManager.Opening += _onOverlayOpening;
            _overlayManager.Closed += _onOverlayClosed;
        }
        if (_popupManager is not null)
        {
            _popupManager.Opening += _onPopupOpening;
            _popupManager.Closed += _onPopupClosed;
            _popupManager.AllPopupsClosed += _onAllPopupsClosed;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_overlayManager is not null)
        {
            _overlayManager.Opening -= _onOverlayOpening;
            _overlayManager.Closed -= _onOverlayClosed;
        }
        if (_popupManager is not null)
        {
            _popupManager.Opening -= _onPopupOpening;
            _popupManager.Closed -= _onPopupClosed;
            _popupManager.AllPopupsClosed -= _onAllPopupsClosed;
        }
    }

    private bool IsOverlayActive => _overlayManager?.ActiveView is not null;

    private bool IsPopupActive => _popupManager?.ActiveView is not null;

    private void OverlayOpening(string contentType)
    {
        ShowBackground();
        HandleElementElevation(new ViewState(null, contentType));
        PutBackgroundUnder(OverlayRoot);
    }

    private void PopupOpening(string contentType)
    {
        if (_popupManager is not null && _popupManager.PopupsWithTransparentBackground.Contains(contentType))
            SetAlpha(0f);
        HandleElementElevation(new ViewState(contentType, null));
        if (IsOverlayActive)
            return;
        ShowBackground();
        PutBackgroundUnder(PopupRoot);
    }

    private void OverlayClosed(string contentType)
    {
        HandleElementElevation(default);
        if (!IsPopupActive)
            BackgroundObject?.SetActive(false);
        else
            PutBackgroundUnder(PopupRoot);
    }

    private void PopupClosed(string contentType)
    {
        SetAlpha(_initialAlphaValue);
        HandleElementElevation(default);
    }

    private void AllPopupsClosed()
    {
        if (!IsOverlayActive)
            BackgroundObject?.SetActive(false);
    }

    /// <summary>Lifts the first listed object whose content types hold the shown popup or overlay; the rest go home.</summary>
    protected void HandleElementElevation(ViewState activatingViews)
    {
        string overlay = !string.IsNullOrWhiteSpace(activatingViews.Overlay)
            ? activatingViews.Overlay
            : _overlayManager?.ActiveView?.ContentType ?? "";
        string popup = !string.IsNullOrWhiteSpace(activatingViews.Popup)
            ? activatingViews.Popup
            : _popupManager?.ActiveView?.ContentType ?? "";
        foreach (var info in NonBlockedObjects)
        {
            if (info.Object is null)
                continue;
            if ((string.IsNullOrWhiteSpace(overlay) && info.ContentTypes.Contains(popup)) || info.ContentTypes.Contains(overlay))
            {
                if (BackgroundObject is not null)
                    info.Object.SetParent(BackgroundObject.Transform, false);
                return;
            }
            info.Object.SetParent(info.OriginalParent, false);
            info.Object.SetAsFirstSibling();
        }
    }

    private void ShowBackground()
    {
        if (BackgroundObject is { ActiveSelf: false })
            BackgroundObject.SetActive(true);
    }

    private void PutBackgroundUnder(Transform? root)
    {
        if (BackgroundObject is null || root is null)
            return;
        BackgroundObject.Transform.SetParent(root, false);
        BackgroundObject.Transform.SetAsFirstSibling();
    }

    private void SetAlpha(float alpha)
    {
        if (BackgroundObjectImage is null)
            return;
        var color = BackgroundObjectImage.Color;
        BackgroundObjectImage.Color = new Color(color.R, color.G, color.B, alpha);
    }

    /// <summary>A UI object that stays above the dimming while one of its content types is shown.</summary>
    public sealed class NonBlockedObjectInfo
    {
        /// <summary>The UI object to lift.</summary>
        public Transform? Object { get; set; }

        /// <summary>The object's parent when the dimming was created.</summary>
        public Transform? OriginalParent { get; set; }

        /// <summary>The popups and overlays that lift it.</summary>
        public List<string> ContentTypes { get; set; } = new();
    }

    /// <summary>The popup and overlay being opened; either may be empty.</summary>
    public readonly record struct ViewState(string? Popup, string? Overlay);
}
