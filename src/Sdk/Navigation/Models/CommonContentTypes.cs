namespace ZettaNavigation.Models;

/// <summary>The content types of the SDK's common screens.</summary>
public static class CommonContentTypes
{
    public const string MainMenuPanel = "MainMenuPanel";
    public const string UpdateRequiredPopup = "UpdateRequiredPopup";
    public const string LoadingOverlay = "LoadingOverlay";
    public const string NoInternetOverlay = "NoInternetOverlay";
    public const string IDFAAuthorizationOverlay = "IDFAAuthorizationOverlay";
}
