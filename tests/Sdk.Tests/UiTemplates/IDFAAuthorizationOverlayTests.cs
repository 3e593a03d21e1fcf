/*
 * Runs the built tracking overlay inside a NavScene that shares the hub test bed's host, and
 * follows its report down two channels. One is the ReportSent event, collected in _analytics; the
 * other is the log of a local AppsFlyer service, read through AttributionEvents. Tests open the
 * overlay with OpenAndSettle and press its buttons. Reports wait until the hub is initialised, so
 * a test that reads them adds the controller and calls StepUntilInitialized, either before or
 * after the showings.
 */
using Game.ZettaTemplates.UI.Common;
using Quillmoor.Engine;
using Quillmoor.Sdk.Analytics;
using Quillmoor.Sdk.Attribution;
using Quillmoor.Sdk.Hub;
using Quillmoor.Sdk.Tests.Hub;
using Quillmoor.Sdk.Tests.Navigation;
using Quillmoor.Sdk.Utils;
using ZettaNavigation.Models;

namespace Quillmoor.Sdk.Tests.UiTemplates;

public sealed class IDFAAuthorizationOverlayTests : IDisposable
{
    private readonly HubTestBed _bed = new();
    private readonly NavScene _scene;
    private readonly IDFAAuthorizationOverlay _overlay;
    private readonly LocalAppsFlyerService _appsFlyer = new();
    private readonly List<Dictionary<string, object?>> _analytics = new();
    private readonly TrackerStub _stub;

    public IDFAAuthorizationOverlayTests()
    {
        // Built on the bed's host, so stepping the scene also moves the hub's time, and the other
        // way round.
        _scene = new NavScene(_bed.Host);
        _overlay = CommonScreens.BuildIDFAAuthorizationOverlay(_scene.Overlays.Transform);
        _scene.Overlays.AddDefinition(CommonContentTypes.IDFAAuthorizationOverlay, _overlay);
        // The test id 4 and group 1 given here come back as AbTestId and AbTestGroup in each
        // overlay report.
        _stub = new TrackerStub(_bed, HubAnswers.Initialize(extra: new() { ["abTestId"] = 4, ["abTestGroup"] = 1 }));
        new SceneObject("AppsFlyer").AddComponent(new ZetHUBAppsFlyerController()
            .WithService(_appsFlyer, new OutsideServiceSettings { AppsFlyerDevKey = "Ab3dEfGh1jKlMn0pQrStUv" }));
        ZetAnalyticsController.ReportSent += (name, _, parameters) =>
        {
            // Other reports pass through the same event, so they are filtered out by name to keep
            // the counts exact.
            if (name == IDFAAuthorizationOverlay.EventName)
                _analytics.Add(parameters!);
        };
        _scene.Started();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Opens with isInitial fixed at true, which is why reports carry "True" for it, then waits 0.4
    /// seconds so that the opening is over before a button is pressed.
    /// </summary>
    private void OpenAndSettle(bool atStart = false)
    {
        _scene.Overlays.Open(new IDFAAuthorizationOverlayParams(atStart, isInitial: true));
        _scene.Host.StepSeconds(0.4f);
    }

    private List<OutsideServiceCall> AttributionEvents =>
        _appsFlyer.Log.CallsNamed("sendEvent").Where(c => c.Name == IDFAAuthorizationOverlay.EventName).ToList();

    [Fact]
    public void ThreeShowingsWithLaterReportCountsOneTwoThreeOnceTheBackendIsUp()
    {
        for (int i = 0; i < 3; i++)
        {
            OpenAndSettle();
            _overlay.LaterButton!.Press();
            _scene.Host.StepSeconds(0.3f);
            // The overlay must be gone before the next pass, otherwise the next Open would not be
            // a showing of its own.
            Assert.Null(_scene.Overlays.ActiveView);
        }
        // Held until the backend client is initialised.
        Assert.Empty(_analytics);

        _bed.AddController(_stub.TrackerUrl);
        _bed.StepUntilInitialized();
        // Counts are fixed at each showing. Were they read when the held reports go out, all three
        // would say 3.
        Assert.Equal([1, 2, 3], _analytics.Select(p => (int)p["Count"]!));
        Assert.All(_analytics, p =>
        {
            Assert.Equal("Later", p["Result"]);
            Assert.Equal(4, p["AbTestId"]);
            Assert.Equal(1, p["AbTestGroup"]);
            // Flags travel as the texts "True" and "False", while the ids and the count stay
            // integers; the attribution event below has its count as text.
            Assert.Equal("False", p["AtStart"]);
            Assert.Equal("True", p["IsInitial"]);
        });
        Assert.Equal(3, AttributionEvents.Count);
        Assert.Equal("3", AttributionEvents[2].Value("Count"));
        Assert.Equal(3, Prefs.GetInt("attOverlayTotalShowCountKey"));
    }

    [Fact]
    public void AllowKeepsTheOverlayUpWithItsButtonsOffUntilTheSystemAnswers()
    {
        // With the hub up first, the report is not held and can be read right after the press.
        _bed.AddController(_stub.TrackerUrl);
        _bed.StepUntilInitialized();
        OpenAndSettle(atStart: true);
        Assert.Equal(IDFAAuthorizationOverlay.DefaultDescription, _overlay.DescriptionText!.Value);

        _overlay.AllowButton!.Press();
        // Longer than the 0.3 seconds in which the Later button closes the overlay, so its still
        // being active is no matter of timing.
        _scene.Host.StepSeconds(0.5f);
        Assert.Same(_overlay, _scene.Overlays.ActiveView);
        Assert.False(_overlay.AllowButton.Interactable);
        Assert.False(_overlay.LaterButton!.Interactable);
        Assert.Equal(1f, _overlay.GlowImage!.Color.A);
        var report = Assert.Single(_analytics);
        Assert.Equal("Allow", report["Result"]);
        Assert.Equal("True", report["AtStart"]);
    }

    [Fact]
    public void TheGlowPulsesWhileOpenAndGetsItsColourBackOnClose()
    {
        var authored = _overlay.GlowImage!.Color;
        OpenAndSettle();
        _scene.Host.StepSeconds(0.2f);
        Assert.True(_overlay.GlowImage.Color.A < authored.A);
        _scene.Overlays.Close();
        // No step follows Close, so the colour is put back at once. Alpha is expected to be 1
        // whatever the authored alpha was.
        Assert.Equal(authored with { A = 1f }, _overlay.GlowImage.Color);
    }
}
