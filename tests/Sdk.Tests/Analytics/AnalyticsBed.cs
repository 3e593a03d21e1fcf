/*
 * Sets up the analytics tests: a hub client, a stub tracker on its network and recording analytics
 * services. A test adds the analytics and hub controllers itself, so it decides which comes first,
 * and then reads the sent events back by name.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Analytics;
using Quillmoor.Sdk.Tests.Hub;

namespace Quillmoor.Sdk.Tests.Analytics;

/// <summary>A backend client on a stub tracker with the analytics controller on its local services.</summary>
internal sealed class AnalyticsBed : IDisposable
{
    /// <summary>
    /// Passing the same folder to a second bed imitates a later run of one install.
    /// </summary>
    public AnalyticsBed(string? folder = null, bool engineAnalyticsEnabled = true)
    {
        Hub = new HubTestBed(folder);
        Stub = Hub.Net.StartStub(HubAnswers.Tracker());
        EngineAnalytics = new LocalEngineAnalyticsService(engineAnalyticsEnabled);
    }

    public HubTestBed Hub { get; }

    public StubHttpServer Stub { get; }

    public LocalGameAnalyticsService GameAnalytics { get; } = new();

    public LocalEngineAnalyticsService EngineAnalytics { get; }

    /// <summary>
    /// The services are attached before the component joins the scene, so it starts with them.
    /// </summary>
    public ZetAnalyticsController AddAnalytics() =>
        new SceneObject("Analytics").AddComponent(new ZetAnalyticsController().WithServices(GameAnalytics, EngineAnalytics));

    public void AddHubController() => Hub.AddController(Stub.Url + "/tracker");

    public List<string> DesignEvents => GameAnalytics.Log.CallsNamed("newDesignEvent").Select(c => c.Name!).ToList();

    public List<string> CustomEvents => EngineAnalytics.Log.CallsNamed("customEvent").Select(c => c.Name!).ToList();

    public void Dispose() => Hub.Dispose();
}
