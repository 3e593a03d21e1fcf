using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;
using Quillmoor.Sdk.Logging;
using ZettaCoroutine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using ZettaNavigation.Models;
using ZettaUtils.SerializableDictionary;

namespace ZettaNavigation;

/// <summary>
/// Shows popups over the active panel. Requests wait in one line and come up one at a time, in the line's order,
/// when nothing else is shown and the active panel allows them.
/// </summary>
public class PopupManager : ContentManagerBase
{
    /// <summary>How far above the manager's canvas popups are sorted.</summary>
    public const int SortingOrderOffset = 5;

    private readonly StackQueue<ViewInfo> _waitStackQueue = new();
    private readonly Action<string> _onPanelOpening;
    private readonly Action<bool> _onAllPanelAnimationsFinished;
    private readonly Action _retryAfterClose;
    private IEnumerator? _openFromQueueCoroutine;
    private IPanelAnimationsHandler? _awaitedPanel;
    private PanelManager? _watchedPanelManager;
    private int _parentOrder;

    /// <summary>Creates the manager with an empty waiting line.</summary>
    public PopupManager()
    {
        _onPanelOpening = PanelOnOpened;
        _onAllPanelAnimationsFinished = OnAllPanelAnimationsFinished;
        _retryAfterClose = () => StartOpenFromQueue(false);
    }

    /// <summary>Raised for every accepted registration and restore.</summary>
    public event Action? IncomingPopupScreen;

    /// <summary>Raised when the line is found empty with no popup shown.</summary>
    public event Action? AllPopupsClosed;

    /// <summary>Popups shown without the dimming background; authored.</summary>
    public List<string> PopupsWithTransparentBackground { get; } = new();

    /// <summary>Per panel content type, the popups that must not come up while it is active; authored.</summary>
    public PanelBlackListDictionary PanelBlackList { get; } = new();

    /// <summary>Popups that are never registered twice; authored.</summary>
    public ListContainer NoDuplicateList { get; set; } = new();

    /// <summary>Cameras and material for a blurred background; authored, not used by the manager itself.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>The UI camera for a blurred background; authored, not used by the manager itself.</summary>
    public Camera? UiCamera { get; set; }

    /// <summary>The material for a blurred background; authored, not used by the manager itself.</summary>
    public Material? BlurMaterial { get; set; }

    /// <summary>The hold switch: while false only forced popups come up.</summary>
    public bool ShouldOpenPopup { get; set; } = true;

    /// <summary>The popup manager's logger.</summary>
    protected new ZetLog Log { get; } = new(nameof(PopupManager), DebugLevels.Info);

    /// <summary>The active popup, or null.</summary>
    public PopupView? ActivePopupView => ActiveView as PopupView;

    /// <summary>The canvas order given to the popups.</summary>
    public int CurrentOrder => _parentOrder + SortingOrderOffset;

    /// <summary>Whether no request is waiting.</summary>
    public bool IsQueueStackEmpty => _waitStackQueue.Count == 0;

    /// <summary>The waiting line, front first.</summary>
    public IEnumerable<ViewInfo> WaitingLine => _waitStackQueue;

    /// <summary>
    /// Asks for the popup of <paramref name="contentType"/> with fresh params; it comes up when the rules allow.
    /// </summary>
    public void Register(string contentType, NavigationType navigationType = NavigationType.Stack) =>
        Register(new PopupParams(contentType, navigationType, false));

    /// <summary>Asks for a popup; it comes up when the rules allow.</summary>
    public void Register(PopupParams popupToBeOpened)
    {
        Log.Debug("REGISTER POPUP: " + TextForm(popupToBeOpened));
        var info = ViewInfo.CreateOpenInfo(popupToBeOpened);
        string contentType = popupToBeOpened.ContentType;
        if (NoDuplicateList.List.Contains(contentType) && (CompareActiveContentType(contentType) || ExistsInQueue(contentType)))
        {
            Log.Error("Same content with type " + contentType + " exists in queue. Discarding...");
            return;
        }
        IncomingPopupScreen?.Invoke();

        // A popup that cannot come up now always waits at the front.
        if (IsBlacklisted(popupToBeOpened) || !ShouldOpen(false))
            popupToBeOpened.NavigationType = NavigationType.Stack;
        if (popupToBeOpened.NavigationType == NavigationType.Stack)
            _waitStackQueue.Push(info);
        else
            _waitStackQueue.Enqueue(info);
        StartOpenFromQueue(false);
    }

    /// <summary>Brings back a popup shown before, at the front of the line; false when it never was.</summary>
    public bool Restore(string contentType, object? restoreArgs = null)
    {
        var info = ViewInfo.CreateRestoreInfo(GetPopupView(contentType), restoreArgs);
        if (info.Params is null)
        {
            Log.Error("ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!");
            return false;
        }
        Log.Debug("REGISTER POPUP FOR RESTORE: " + TextForm(info.Params));
        IncomingPopupScreen?.Invoke();
        _waitStackQueue.Push(info);
        StartOpenFromQueue(false);
        return true;
    }

    /// <summary>
    /// Whether the front of the line may come up now. With <paramref name="shouldRegisterForPanelOpen"/>, a line
    /// held back by the active panel is retried when another panel starts opening, and the open routine stops.
    /// </summary>
    public bool ShouldOpen(bool shouldRegisterForPanelOpen = false)
    {
        var front = _waitStackQueue.PeekStack();
        // A forced entry at the front comes up whatever the hold switch says: that is what forcing is for.
        if (front is not null && front.Params.ForceShow)
            return true;

        bool clear = ActiveView is null || !IsBlacklisted(ActiveView.ContentType);
        if (clear)
        {
            if (front is null)
                return ShouldOpenPopup;
            bool frontBlacklisted = IsBlacklisted(front.Params);
            if (!frontBlacklisted || !shouldRegisterForPanelOpen)
                return ShouldOpenPopup && !frontBlacklisted;
        }
        else if (!shouldRegisterForPanelOpen)
        {
            return false;
        }

        WatchPanelOpening();
        StopOpenFromQueue();
        return false;
    }

    /// <summary>Shows a popup at once, past the line and its rules; the caller makes sure no popup is active.</summary>
    public PopupView? Open(string contentType, NavigationType navigationType = NavigationType.Stack) =>
        OpenPath(new PopupParams(contentType, navigationType));

    /// <summary>
    /// Closes the active popup, with its closing animation, when it is <paramref name="contentType"/>; logs a warning
    /// otherwise.
    /// </summary>
    public void Close(string contentType)
    {
        if (ActiveView is null || string.Equals(ActiveView.ContentType, contentType, StringComparison.Ordinal))
            Close();
        else
            Log.Warning("Popup is NOT active: " + contentType);
    }

    /// <summary>Closes the active popup with its closing animation.</summary>
    public override void Close()
    {
        Log.Debug("Closing...");
        base.Close();
        if (ActivePopupView is not { } view)
            return;
        Log.Warning("Closing active view...", "Close");
        view.ClosePopup();
    }

    /// <summary>
    /// Closes the active popup at once when it is <paramref name="contentType"/>; logs a warning otherwise.
    /// </summary>
    public void CloseNow(string contentType)
    {
        if (ActiveView is null || string.Equals(ActiveView.ContentType, contentType, StringComparison.Ordinal))
            CloseNow();
        else
            Log.Warning("Popup is NOT active: " + contentType);
    }

    /// <summary>Closes the active popup at once.</summary>
    public void CloseNow()
    {
        Log.Debug("Closing Now!");
        base.Close();
        if (ActivePopupView is not { } view)
            return;
        Log.Warning("Closing active view Now!", "Close");
        view.ClosePopupNow();
    }

    /// <summary>Forwards a close-button press to the active popup.</summary>
    public void CloseButtonClicked()
    {
        if (ActivePopupView is not { } view)
        {
            Log.Error("ActivePopupView is NULL!");
            return;
        }
        view.CloseButtonClicked();
    }

    /// <summary>The popup view of a content type; null when it is not defined or not a popup.</summary>
    public PopupView? GetPopupView(string contentType) =>
        Definitions.TryGetValue(contentType, out var view) ? view as PopupView : null;

    /// <summary>Drops every waiting request.</summary>
    public void EmptyQueue() => _waitStackQueue.Clear();

    /// <summary>Whether a request for <paramref name="contentType"/> is waiting.</summary>
    public bool ExistsInQueue(string contentType)
    {
        foreach (var info in _waitStackQueue)
        {
            if (string.Equals(info.Params.ContentType, contentType, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <inheritdoc />
    /// <remarks>Also reads the canvas order the popups are sorted above.</remarks>
    protected override void Start()
    {
        base.Start();
        _parentOrder = ReadParentOrder();
    }

    /// <summary>The sorting order of the canvas on the manager's own object.</summary>
    protected virtual int ReadParentOrder() => GetComponent<Canvas>()?.SortingOrder ?? 0;

    /// <inheritdoc />
    /// <remarks>The waiting line is tried again one physics step later.</remarks>
    protected override void ContentClosed(bool isSuccess)
    {
        base.ContentClosed(isSuccess);
        CoroutineController.DoAfterFixedUpdate(_retryAfterClose);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        StopOpenFromQueue();
        if (_watchedPanelManager is not null)
            _watchedPanelManager.Opening -= _onPanelOpening;
        if (_awaitedPanel is not null)
            _awaitedPanel.AllAnimationsFinished -= _onAllPanelAnimationsFinished;
    }

    private bool IsBlacklisted(PopupParams? popupParams) => popupParams is not null && IsBlacklisted(popupParams.ContentType);

    private bool IsBlacklisted(string popupContentType)
    {
        if (Nav.Panel?.ActiveView is not { } panel)
            return false;
        return PanelBlackList.TryGetValue(panel.ContentType, out var list) && list.List.Contains(popupContentType);
    }

    private IEnumerator OpenFromQueue(bool skipAnimations)
    {
        bool shouldOpen;
        do
        {
            // The routine lives on the scheduler's worker, which outlives a scene; a manager that went with it stops here.
            if (IsDestroyed)
                yield break;
            shouldOpen = ShouldOpen(true);
            yield return WaitForEndOfFrame.Instance;
        }
        while (!shouldOpen);

        if (IsDestroyed || ActiveView is not null)
            yield break;

        if (!skipAnimations && Nav.Panel?.ActiveView is IPanelAnimationsHandler handler && !handler.IsAnimationsFinished())
        {
            AwaitPanelAnimations(handler);
            yield break;
        }

        var info = _waitStackQueue.Pop();
        if (info is null)
        {
            AllPopupsClosed?.Invoke();
            yield break;
        }
        if (info.Restore)
            RestorePath(info);
        else
            OpenPath(info.Params);
    }

    private PopupView? OpenPath(PopupParams popupParams)
    {
        var content = Initialize(popupParams);
        if (content is null)
            return null;
        popupParams.SortingOrder = CurrentOrder;
        if (content is not PopupView view)
        {
            content.Open(popupParams);
            return null;
        }
        return view.OpenPopup(popupParams) ? view : null;
    }

    private void RestorePath(ViewInfo info)
    {
        if (Initialize(info.Params) is not PopupView view)
            return;
        info.Params.SortingOrder = CurrentOrder;
        view.RestorePopup(info.RestoreArgs);
    }

    private void StartOpenFromQueue(bool skipAnimations)
    {
        if (IsDestroyed)
            return;
        _openFromQueueCoroutine = OpenFromQueue(skipAnimations);
        CoroutineController.StartCoroutine(_openFromQueueCoroutine, true);
    }

    private void StopOpenFromQueue()
    {
        if (_openFromQueueCoroutine is null)
            return;
        string key = CoroutineController.GenerateKey(_openFromQueueCoroutine);
        if (CoroutineController.Coroutines.ContainsKey(key))
            CoroutineController.StopCoroutine(key);
    }

    private void WatchPanelOpening()
    {
        if (Nav.Panel is not { } panelManager)
            return;
        if (_watchedPanelManager is not null)
            _watchedPanelManager.Opening -= _onPanelOpening;
        _watchedPanelManager = panelManager;
        panelManager.Opening += _onPanelOpening;
    }

    private void AwaitPanelAnimations(IPanelAnimationsHandler handler)
    {
        if (_awaitedPanel is not null)
            _awaitedPanel.AllAnimationsFinished -= _onAllPanelAnimationsFinished;
        _awaitedPanel = handler;
        handler.AllAnimationsFinished += _onAllPanelAnimationsFinished;
    }

    private void PanelOnOpened(string contentType)
    {
        if (_watchedPanelManager is not null)
            _watchedPanelManager.Opening -= _onPanelOpening;
        _watchedPanelManager = null;
        StartOpenFromQueue(false);
    }

    private void OnAllPanelAnimationsFinished(bool isSkipped)
    {
        if (_awaitedPanel is not null)
            _awaitedPanel.AllAnimationsFinished -= _onAllPanelAnimationsFinished;
        _awaitedPanel = null;
        StartOpenFromQueue(true);
    }

    private static string TextForm(PopupParams popupParams) => popupParams.GetType().FullName ?? popupParams.GetType().Name;

    /// <summary>One waiting entry: an opening, or a restore with its arguments.</summary>
    public sealed class ViewInfo
    {
        private ViewInfo(PopupParams? popupParams, bool restore, object? restoreArgs)
        {
            Params = popupParams!;
            Restore = restore;
            RestoreArgs = restoreArgs;
        }

        /// <summary>The params of the opening; for a restore, those of the popup's last opening.</summary>
        public PopupParams Params { get; }

        /// <summary>Whether the entry is a restore.</summary>
        public bool Restore { get; }

        /// <summary>The restore's arguments; null for an opening.</summary>
        public object? RestoreArgs { get; }

        /// <summary>An opening with <paramref name="parameters"/>.</summary>
        public static ViewInfo CreateOpenInfo(PopupParams parameters) => new(parameters, false, null);

        /// <summary>A restore of the popup of <paramref name="contentType"/> with the params of its last opening (null when it never opened).</summary>
        public static ViewInfo CreateRestoreInfo(string contentType, object? restoreArgs) =>
            CreateRestoreInfo(Nav.Popup?.GetPopupView(contentType), restoreArgs);

        internal static ViewInfo CreateRestoreInfo(PopupView? view, object? restoreArgs) =>
            new(view?.Params as PopupParams, true, restoreArgs);
    }

    /// <summary>A list of content types.</summary>
    [Serializable]
    public sealed class ListContainer
    {
        /// <summary>An empty list.</summary>
        public ListContainer()
        {
        }

        /// <summary>A list of the content types <paramref name="list"/>.</summary>
        public ListContainer(params string[] list)
        {
            List = new List<string>(list);
        }

        /// <summary>The content types.</summary>
        public List<string> List = new();
    }

    /// <summary>Panel content type to the popups blacklisted on it.</summary>
    [Serializable]
    public sealed class PanelBlackListDictionary : SerializableDictionary<string, ListContainer>
    {
    }
}
