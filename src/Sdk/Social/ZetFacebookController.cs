using Quillmoor.Engine;
using Quillmoor.Sdk.Hub;
using Quillmoor.Sdk.Logging;

namespace Quillmoor.Sdk.Social;

/// <summary>
/// Starts the Facebook SDK and activates the app there, with advertiser tracking as the tracking
/// authorization allows. Nothing in the game calls it; it is the entry point for a start-up that wants it.
/// </summary>
public static class ZetFacebookController
{
    private static ZetLog _log = NewLog();
    private static IFacebookService? _service;

    /// <summary>The SDK used; the local stand-in unless another one is set.</summary>
    public static IFacebookService Service
    {
        get => _service ??= new LocalFacebookService();
        set => _service = value ?? throw new ArgumentNullException(nameof(value));
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        _log = NewLog();
        _service = null;
    }

    private static ZetLog NewLog() => new(nameof(ZetFacebookController), DebugLevels.Debug);

    /// <summary>Starts the SDK, or runs the post-initialization step when it already runs.</summary>
    public static void Initialize()
    {
        if (Service.IsInitialized)
        {
            OnInitialized();
            _log.Debug("Facebook SDK is already INITIALIZED!", nameof(Initialize));
            return;
        }
        Service.Init(InitCallback, OnHideUnity);
        _log.Debug("Initializing Facebook SDK", nameof(Initialize));
    }

    private static void InitCallback()
    {
        bool initialized = Service.IsInitialized;
        _log.Debug("Facebook initialize result: " + (initialized ? "True" : "False"));
        if (initialized)
            OnInitialized();
        else
            _log.Error("Failed to Initialize the Facebook SDK");
    }

    private static void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    private static void OnInitialized()
    {
        if (ZetHubIDFAController.IsAuthorizationNeeded())
        {
            var status = ZetHubIDFAController.IDFAAuthorizationStatus;
            if (status == IDFAAuthorizationStatus.NotDetermined)
            {
                _log.Debug("Wait for authorization!");
                ZetHubIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
                return;
            }
            bool authorized = status == IDFAAuthorizationStatus.Authorized;
            _log.Debug("AdvertiserTrackingEnabled: " + (authorized ? "True" : "False"));
            Service.SetAdvertiserTrackingEnabled(authorized);
        }
        else
        {
            Service.SetAdvertiserTrackingEnabled(true);
        }
        ActivateApp();
    }

    private static void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        ZetHubIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        bool authorized = status == IDFAAuthorizationStatus.Authorized;
        _log.Debug("FacebookAdvertiserTrackingEnabled: " + (authorized ? "True" : "False"));
        Service.SetAdvertiserTrackingEnabled(authorized);
        ActivateApp();
    }

    private static void ActivateApp()
    {
        Service.ActivateApp();
        _log.Info("Facebook activated");
    }
}
