using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Logging;
using Quillmoor.Sdk.Social;

namespace Quillmoor.Sdk.Tests.Social;

public sealed class ZetFacebookControllerTests : IDisposable
{
    private readonly TestHost _host = new();

    public ZetFacebookControllerTests() => ZetLog.IsDebugModeOn = true;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void InitializingActivatesTheAppWithTrackingOnOnceTheSdkAnswers()
    {
        var sdk = new LocalFacebookService();
        ZetFacebookController.Service = sdk;
        ZetFacebookController.Initialize();
        Assert.Equal(["init"], sdk.Log.Calls.Select(c => c.Call));

        // The service's answer arrives with this frame; tracking is then set before the app is
        // activated.
        _host.Step();
        Assert.Equal(["init", "setAdvertiserTrackingEnabled", "activateApp"], sdk.Log.Calls.Select(c => c.Call));
        Assert.True(sdk.AdvertiserTrackingEnabled);
        Assert.Contains(_host.LogLines, l => l.Message.EndsWith("Facebook activated", StringComparison.Ordinal));

        // A second start finds the SDK running and activates again without a new init.
        ZetFacebookController.Initialize();
        // No frame is stepped here: the second activation happens inside Initialize itself.
        Assert.Equal(["init", "setAdvertiserTrackingEnabled", "activateApp", "setAdvertiserTrackingEnabled", "activateApp"],
            sdk.Log.Calls.Select(c => c.Call));
        Assert.Contains(_host.LogLines, l => l.Message.Contains("Facebook SDK is already INITIALIZED!"));
    }

    [Fact]
    public void AFailedInitializationActivatesNothing()
    {
        var sdk = new FailingSdk();
        ZetFacebookController.Service = sdk;
        ZetFacebookController.Initialize();

        // No step is needed, because FailingSdk completes within Init.
        Assert.Contains(_host.Errors, e => e.EndsWith("Failed to Initialize the Facebook SDK", StringComparison.Ordinal));
        Assert.Equal(0, sdk.Activations);
        Assert.Contains(_host.LogLines, l => l.Message.Contains("Facebook initialize result: False"));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void TheSdkHidingTheGameStopsGameTime(bool shown, float timeScale)
    {
        var sdk = new FailingSdk();
        ZetFacebookController.Service = sdk;
        ZetFacebookController.Initialize();
        // Differs from both expected values, so each case must really set the scale; showing the
        // game gives 1, not the earlier 0.5.
        _host.TimeScale = 0.5f;
        sdk.HideUnity!(shown);
        Assert.Equal(timeScale, Time.TimeScale);
    }

    /// <summary>
    /// Reports completion while IsInitialized stays false, which the controller takes as failure.
    /// </summary>
    private sealed class FailingSdk : IFacebookService
    {
        public int Activations;
        public Action<bool>? HideUnity;

        public bool IsInitialized => false;

        public void Init(Action onInitComplete, Action<bool> onHideUnity)
        {
            // Kept so that a test can play the SDK's hide and show events after Initialize.
            HideUnity = onHideUnity;
            onInitComplete();
        }

        public void SetAdvertiserTrackingEnabled(bool enabled)
        {
        }

        public void ActivateApp() => Activations++;
    }
}
