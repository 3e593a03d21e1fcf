using ZettaNavigation.Models;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>The opening of the tracking-authorization overlay, with the arguments of the request that asked for it.</summary>
public class IDFAAuthorizationOverlayParams : OverlayParams
{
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

    public bool OpenedAtStart { get; set; }

    public bool IsInitial { get; set; }
}
