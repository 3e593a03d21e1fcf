namespace ZettaNavigation.Models;

/// <summary>The content types of the SDK's common screens.</summary>
public static class CommonContentTypes
{
    /// <summary>The main menu panel; the back button returns to it.</summary>
    public const string MainMenuPanel = "MainMenuPanel";
    /// <summary>The update-required popup.</summary>
    public const string UpdateRequiredPopup = "UpdateRequiredPopup";
    /// <summary>The loading overlay, the one asynchronous popups show by default.</summary>
    public const string LoadingOverlay = "LoadingOverlay";
    /// <summary>The no-internet overlay.</summary>
    public const string NoInternetOverlay = "NoInternetOverlay";
    /// <summary>The tracking-authorization overlay.</summary>
    public const string IDFAAuthorizationOverlay = "IDFAAuthorizationOverlay";
}
