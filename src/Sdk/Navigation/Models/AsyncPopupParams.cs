namespace ZettaNavigation.Models;

/// <summary>The opening of a popup that prepares its content first, behind a loading overlay, with an optional time-out.</summary>
public class AsyncPopupParams : PopupParams
{
    /// <summary>The loading overlay used when none is named.</summary>
    public const string DefaultLoadingOverlayContentType = CommonContentTypes.LoadingOverlay;

    /// <summary>The opening of the asynchronous popup of <paramref name="contentType"/>.</summary>
    /// <param name="contentType">The popup to open.</param>
    /// <param name="waitTimeInSeconds">Seconds of real time the preparation may take; -1 waits for ever.</param>
    /// <param name="showLoadingOverlay">Whether a loading overlay covers the preparation.</param>
    /// <param name="loadingOverlayContentType">The overlay shown; empty for <see cref="DefaultLoadingOverlayContentType"/>.</param>
    /// <param name="navigationType">Where the request joins the waiting line.</param>
    /// <param name="customOpeningAnimation">Accepted for callers that pass it; the popup runs its own opening animation.</param>
    /// <param name="forceShow">Whether the popup may come up while popups are held back.</param>
    public AsyncPopupParams(
        string contentType,
        int waitTimeInSeconds = -1,
        bool showLoadingOverlay = true,
        string loadingOverlayContentType = "",
        NavigationType navigationType = NavigationType.Queue,
        Action<object, Action>? customOpeningAnimation = null,
        bool forceShow = false)
        : base(contentType, navigationType, forceShow)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = showLoadingOverlay;
        LoadingOverlayContentType = string.IsNullOrEmpty(loadingOverlayContentType) ? DefaultLoadingOverlayContentType : loadingOverlayContentType;
    }

    /// <summary>Takes the content type, force-show flag and navigation type of <paramref name="popupParams"/>, not its callbacks.</summary>
    public AsyncPopupParams(PopupParams popupParams, int waitTimeInSeconds = -1)
        : base(popupParams.ContentType, popupParams.NavigationType, popupParams.ForceShow)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = true;
        LoadingOverlayContentType = DefaultLoadingOverlayContentType;
    }

    /// <summary>Seconds of real time the preparation may take before the popup gives up; -1 waits for ever.</summary>
    public int WaitTimeInSeconds { get; set; }

    /// <summary>Whether a loading overlay covers the preparation.</summary>
    public bool ShowLoadingOverlay { get; set; }

    /// <summary>The overlay shown during the preparation.</summary>
    public string LoadingOverlayContentType { get; set; }
}
