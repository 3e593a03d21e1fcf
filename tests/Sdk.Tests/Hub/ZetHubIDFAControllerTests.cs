/*
 * Covers tracking authorization on a platform that does not need it: the continuation runs at
 * once, no dialog event is raised and the status reads NotNecessary. RequestAuthorization still
 * records the request under a preference key, and a recorded request is not processed again.
 * Stored remote settings can switch the step off, in which case nothing is recorded. The
 * controller's state is static, so a test bed is set up and disposed around each test.
 */
using Quillmoor.Engine;
using Quillmoor.Sdk.Hub;

namespace Quillmoor.Sdk.Tests.Hub;

public sealed class ZetHubIDFAControllerTests : IDisposable
{
    private readonly HubTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void NoAuthorizationIsNeededAndTheContinuationRunsOnceAtOnce()
    {
        int ran = 0;
        int events = 0;
        ZetHubIDFAController.AuthorizationStatusChanged += _ => events++;
        ZetHubIDFAController.IDFANativeUiAuthorizationInitiated += (_, _, _) => events++;
        ZetHubIDFAController.IDFACustomUiAuthorizationInitiated += (_, _) => events++;

        ZetHubIDFAController.TryToInitiateAuthorization(false, false, () => ran++);
        Assert.Equal(1, ran);
        // The continuation was used up by the call above, so running the callback again must not
        // raise the count to 2.
        ZetHubIDFAController.ExecuteCallback();
        Assert.Equal(1, ran);
        Assert.False(ZetHubIDFAController.IsAuthorizationNeeded());
        Assert.Equal(IDFAAuthorizationStatus.NotNecessary, ZetHubIDFAController.IDFAAuthorizationStatus);
        Assert.Equal(0, events);
    }

    [Fact]
    public void RequestingMarksTheRequestOnceAndShowsNothing()
    {
        ZetHubIDFAController.RequestAuthorization(true, true);
        Assert.Equal(1, Prefs.GetInt(ZetHubIDFAController.IDFAAuthorizationRequestedKey));
        Prefs.SetInt(ZetHubIDFAController.IDFAAuthorizationRequestedKey, 1);

        // The mark is already stored, so the second request must return before it logs the
        // platform check; an equal count before and after shows that.
        int checks = CountChecks();
        ZetHubIDFAController.RequestAuthorization(false, false);
        Assert.Equal(checks, CountChecks());
        Assert.True(ZetHubIDFAController.IDFAAuthorizationRequested);
        Assert.Equal(IDFAAuthorizationStatus.NotNecessary, ZetHubIDFAController.IDFAAuthorizationStatus);
    }

    [Fact]
    public void TheRemoteSwitchOffLeavesTheRequestUnmarked()
    {
        // The settings are stored before RemoteSettings is first read here, so the switch is
        // already off when the request is made.
        Prefs.SetString("settings", "{\"idfaAuthorizationEnabled\":false}");
        Assert.NotNull(ZetHub.RemoteSettings);
        ZetHub.Status = ZetHub.InitializationStatus.Failed;
        ZetHubIDFAController.RequestAuthorization(true, true);

        Assert.False(Prefs.HasKey(ZetHubIDFAController.IDFAAuthorizationRequestedKey));
        Assert.Equal(3, (int)ZetHubIDFAController.AuthorizationInterval);
        Assert.Equal(1, (int)ZetHubIDFAController.AuthorizationInitialThreshold);
        Assert.False(ZetHubIDFAController.AuthorizationWithCustomUi);
    }

    private int CountChecks() =>
        _bed.Host.LogLines.Count(l => l.Message.Contains("Request Authorization is ONLY avaliable in iOS", StringComparison.Ordinal));
}
