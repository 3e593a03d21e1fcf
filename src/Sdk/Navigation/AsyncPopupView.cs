using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;
using Quillmoor.Sdk.Logging;
using ZettaCoroutine;
using ZettaNavigation.Models;

namespace ZettaNavigation;

/// <summary>
/// A popup that prepares its content before it shows: behind a loading overlay, with an optional time-out in real
/// time. The view stays hidden until <see cref="InitializeContent"/> has finished.
/// </summary>
public abstract class AsyncPopupView : PopupView
{
    /// <summary>How often the time-out is checked, in seconds of real time.</summary>
    public const float WaitTimerInterval = 0.1f;

    private readonly ZetLog _log = new(nameof(AsyncPopupView), DebugLevels.Info);
    private readonly Action<bool> _onContentInitialized;
    private readonly Action<string> _onLoadingOverlayClosed;
    private IEnumerator? _contentInitializationCoroutine;
    private IEnumerator? _waitTimerCoroutine;
    private bool _contentInitialized;
    private bool _popupOpened;

    // Real seconds since start-up (the engine's clock) at which the preparation is given up.
    private double _toBeClosedAt = double.PositiveInfinity;
    private OverlayManager? _watchedOverlayManager;

    /// <summary>Sets up the preparation and loading-overlay handlers.</summary>
    protected AsyncPopupView()
    {
        _onContentInitialized = ContentInitialized;
        _onLoadingOverlayClosed = LoadingOverlayClosed;
    }

    /// <summary>The params of the current opening.</summary>
    protected AsyncPopupParams? PopupParams { get; private set; }

    /// <summary>
    /// Starts the preparation: the popup is hidden, the loading overlay comes up, and the popup shows once its
    /// content is ready. False when <see cref="CheckRequiredConditions"/> refuses; the popup then reports its close.
    /// </summary>
    public override bool OpenPopup(PopupParams popupParams)
    {
        _contentInitialized = false;
        _popupOpened = false;
        var asyncParams = popupParams as AsyncPopupParams;
        if (asyncParams is null)
        {
            // The conversion takes no callbacks; the caller's are carried over so its close is still reported.
            asyncParams = new AsyncPopupParams(popupParams, -1)
            {
                OpenCallback = popupParams.OpenCallback,
                CloseCallback = popupParams.CloseCallback,
                SortingOrder = popupParams.SortingOrder,
            };
        }
        PopupParams = asyncParams;
        Initialize(asyncParams);
        if (!CheckRequiredConditions(popupParams as AsyncPopupParams))
        {
            Close();
            return false;
        }
        if (asyncParams.ShowLoadingOverlay)
            Nav.Overlay?.Open(new OverlayParams(asyncParams.LoadingOverlayContentType, ignoreCloseButton: false, showBackgroundImage: false, animationEnabled: false));
        _toBeClosedAt = asyncParams.WaitTimeInSeconds == -1
            ? double.PositiveInfinity
            : Now + asyncParams.WaitTimeInSeconds;
        StartCoroutines();
        return true;
    }

    /// <summary>Gives up the preparation if it is still running, then closes.</summary>
    public override void ClosePopup()
    {
        if (!_contentInitialized)
            CancelPreparation();
        Close();
        _contentInitialized = false;
    }

    /// <inheritdoc />
    /// <remarks>A preparation still running is given up first.</remarks>
    public override void ClosePopupNow()
    {
        if (!_contentInitialized)
            CancelPreparation();
        base.ClosePopupNow();
        _contentInitialized = false;
    }

    /// <inheritdoc />
    public override void OnOpened()
    {
        base.OnOpened();
        _popupOpened = true;
    }

    /// <inheritdoc />
    /// <remarks>Ignored until the popup has finished opening.</remarks>
    public override void CloseButtonClicked()
    {
        if (_popupOpened)
            base.CloseButtonClicked();
    }

    /// <summary>Whether the popup can be shown; the caller's params, or null when it passed plain popup params.</summary>
    protected virtual bool CheckRequiredConditions(AsyncPopupParams? asyncPopupParams) => true;

    /// <summary>Prepares the content; the default waits one frame.</summary>
    protected virtual IEnumerator InitializeContent()
    {
        yield return null;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        CancelPreparation();
        base.OnDestroy();
    }

    private static double Now => EngineHost.Current.Clock.RealtimeSinceStartup;

    private void StartCoroutines()
    {
        _waitTimerCoroutine = WaitTimer();
        CoroutineController.StartCoroutine(_waitTimerCoroutine);
        _contentInitializationCoroutine = InitializeContent();
        CoroutineController.StartCoroutine(_contentInitializationCoroutine, onFinished: _onContentInitialized);
    }

    private IEnumerator WaitTimer()
    {
        var wait = new WaitForSecondsRealtime(WaitTimerInterval);
        while (true)
        {
            if (Now > _toBeClosedAt)
            {
                _log.Info("Waiting timer has finished. Closing popup!");
                _waitTimerCoroutine = null;
                ClosePopup();
                yield break;
            }
            yield return wait;
        }
    }

    private void ContentInitialized(bool isStopped)
    {
        if (isStopped)
            return;
        _contentInitializationCoroutine = null;
        StopIfRegistered(ref _waitTimerCoroutine);
        _contentInitialized = true;
        var overlayManager = Nav.Overlay;
        string loadingOverlay = PopupParams?.LoadingOverlayContentType ?? AsyncPopupParams.DefaultLoadingOverlayContentType;
        // Only our own loading overlay is waited for; another overlay on top is not ours to close.
        if (PopupParams is not { ShowLoadingOverlay: true } || overlayManager is null || !overlayManager.CompareActiveContentType(loadingOverlay))
        {
            LoadingOverlayClosed(loadingOverlay);
            return;
        }
        WatchOverlay(overlayManager);
        overlayManager.Close();
    }

    private void LoadingOverlayClosed(string contentType)
    {
        string loadingOverlay = PopupParams?.LoadingOverlayContentType ?? AsyncPopupParams.DefaultLoadingOverlayContentType;
        if (!string.Equals(contentType, loadingOverlay, StringComparison.Ordinal))
            return;
        UnwatchOverlay();
        if (!_contentInitialized || PopupParams is null)
            return;
        Open(PopupParams);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
    }

    private void CancelPreparation()
    {
        StopIfRegistered(ref _contentInitializationCoroutine);
        StopIfRegistered(ref _waitTimerCoroutine);
        UnwatchOverlay();
        if (PopupParams is { ShowLoadingOverlay: true } asyncParams && Nav.Overlay is { } overlayManager
            && overlayManager.CompareActiveContentType(asyncParams.LoadingOverlayContentType))
            overlayManager.Close();
    }

    private void WatchOverlay(OverlayManager overlayManager)
    {
        UnwatchOverlay();
        _watchedOverlayManager = overlayManager;
        overlayManager.Closed += _onLoadingOverlayClosed;
    }

    private void UnwatchOverlay()
    {
        if (_watchedOverlayManager is not null)
            _watchedOverlayManager.Closed -= _onLoadingOverlayClosed;
        _watchedOverlayManager = null;
    }

    private static void StopIfRegistered(ref IEnumerator? routine)
    {
        if (routine is null)
            return;
        string key = CoroutineController.GenerateKey(routine);
        if (CoroutineController.Coroutines.TryGetValue(key, out var coroutine) && coroutine.Running)
            CoroutineController.StopCoroutine(key);
        routine = null;
    }
}
