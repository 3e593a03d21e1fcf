using ZettaNavigation.Models;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>The opening of the tracking-authorization overlay, with the arguments of the request that asked for it.</summary>
public class IDFAAuthorizationOverlayParams : OverlayParams
{
    /// <summary>
    /// Creates the parameters; the first two are the request's arguments, the rest those of any overlay opening.
    /// </summary>
    public IDFAAuthorizationOverlayParams(
        bool openedAtStart = false,
        bool isInitial = false,
        string contentType = CommonContentTypes.IDFAAuthorizationOverlay,
        bool ignoreCloseButton = false,
        bool showBackgroundImage = true,
        bool animationEnabled = true)
        : base(contentType, ignoreCloseButton, showBackgroundImage, animationEnabled)
    {
        OpenedAtStart = openedAtStart;
        IsInitial = isInitial;
    }

    /// <summary>Whether the request was made at start.</summary>
    public bool OpenedAtStart { get; set; }

    /// <summary>Whether the request was marked as the initial one.</summary>
    public bool IsInitial { get; set; }
}
