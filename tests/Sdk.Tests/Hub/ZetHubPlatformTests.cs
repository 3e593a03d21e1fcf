/*
 * Checks the behaviour that changes with the running platform, which each test sets on the host
 * before adding a controller. Two tests read the first request a stub tracker receives, to see
 * which platform id and advertising id initialization sent. The third opens the store page and
 * reads the address handed to the platform.
 */
using Quillmoor.Engine.Platform;
using Quillmoor.Sdk.Hub;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>What depends on the running platform: the reported platform id, the advertising-id wait, the store page.</summary>
public sealed class ZetHubPlatformTests : IDisposable
{
    private readonly HubTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, 0, "1")]
    [InlineData(RuntimePlatform.Android, 0, "2")]
    [InlineData(RuntimePlatform.LinuxPlayer, 0, "0")]
    [InlineData(RuntimePlatform.WindowsPlayer, 4, "4")]
    public void ThePlatformIdFollowsTheRunningPlatform(RuntimePlatform platform, int simulated, string sent)
    {
        _bed.Host.Platform.RunningPlatform = platform;
        // A simulated value of 0 leaves the choice to the running platform; 4 on Windows is sent
        // as it is.
        ZetHub.SimulatePlatform = simulated;
        var stub = _bed.Net.StartStub(HubAnswers.Tracker());
        _bed.AddController(stub.Url + "/tracker");
        _bed.StepUntilInitialized(maxFrames: 400);
        Assert.Equal(sent, stub.Requests[0].Field("platform"));
    }

    [Theory]
    [InlineData(true, "4f1c7a2e-0000-4000-8000-00000000abcd")]
    [InlineData(false, null)]
    public void OnIosInitializationWaitsUpToFiveSecondsForTheAdvertisingIdThenGoesWithoutIt(bool answered, string? sent)
    {
        _bed.Host.Platform.RunningPlatform = RuntimePlatform.IPhonePlayer;
        _bed.Host.Platform.AdvertisingId = "4f1c7a2e-0000-4000-8000-00000000abcd";
        var stub = _bed.Net.StartStub(HubAnswers.Tracker());
        _bed.AddController(stub.Url + "/tracker");
        // 4.8 s lies just inside the five second wait, so no request may have gone out yet.
        _bed.Net.StepSeconds(4.8f);
        Assert.Empty(stub.Requests);

        if (answered)
            _bed.Host.Platform.DeliverAdvertisingIdentifier();
        // With the id delivered a few frames are enough. Without it the remaining 0.2 s must pass
        // first, hence the larger limit.
        _bed.StepUntilInitialized(maxFrames: answered ? 5 : 30);
        // Null means that the request carries no advertiserId field.
        Assert.Equal(sent, stub.Requests[0].Field("advertiserId"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "https://play.google.com/store/apps/details?id=com.quillmoor.game")]
    [InlineData(RuntimePlatform.LinuxPlayer, "https://apps.apple.com/app/id")]
    public void TheStorePageUsesThePlatformsStore(RuntimePlatform platform, string url)
    {
        _bed.Host.Platform.RunningPlatform = platform;
        _bed.AddController("http://127.0.0.1:9/tracker");
        // No frame is stepped before this call, so the page opens without waiting for
        // initialization.
        ZetHub.OpenStorePage();
        Assert.Equal([url], _bed.Host.Platform.OpenedUrls);
    }
}
