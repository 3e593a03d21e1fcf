/*
 * Checks when analytics events are sent, to which service and how often. The tests build an
 * AnalyticsBed, add the analytics controller and usually the hub controller, step until the hub is
 * initialized and then compare the recorded calls. Game analytics events wait for that
 * initialization, while the engine service receives a reported event straight away. Flags in Prefs
 * limit the first-open and first-level events to one per install.
 */
using Quillmoor.Engine;
using Quillmoor.Sdk.Analytics;
using Quillmoor.Sdk.Hub;

namespace Quillmoor.Sdk.Tests.Analytics;

public sealed class ZetAnalyticsControllerTests
{
    [Fact]
    public void AFreshInstallReportsFirstOpenAfterInitializationAndTheFirstLevelOnce()
    {
        using var bed = new AnalyticsBed();
        bed.AddAnalytics();
        bed.AddHubController();
        // Adding the controllers alone sends nothing; FirstOpen comes with initialization.
        Assert.Empty(bed.DesignEvents);
        Assert.Empty(bed.CustomEvents);

        bed.Hub.StepUntilInitialized();
        ZetAnalyticsController.ReportFirstLevelCompleted();
        // The repeated call must add no event, as the flag in Prefs is already set.
        ZetAnalyticsController.ReportFirstLevelCompleted();
        bed.Hub.Net.StepFrames(3);

        Assert.Equal(["FirstOpen", "FirstLevelCompleted"], bed.CustomEvents);
        Assert.Equal(["FirstOpen", "FirstLevelCompleted"], bed.DesignEvents);
        Assert.Equal(1, Prefs.GetInt("hubFirstLevelCompleted"));
        // The SDK is started with the player id before its first design event.
        Assert.Equal(["setCustomId", "initialize", "newDesignEvent", "newDesignEvent"], bed.GameAnalytics.Log.Calls.Select(c => c.Call));
        Assert.Equal(ZetHub.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture), bed.GameAnalytics.CustomId);
        // The one error tolerated is the missing remote setting; others fail the test.
        Assert.DoesNotContain(bed.Hub.Errors, e => !e.Contains("does not exist in MoxRemoteSettings"));
    }

    [Fact]
    public void ALaterRunOfTheInstallSendsNoFirstOpen()
    {
        var folder = Directory.CreateTempSubdirectory("analytics-rerun-").FullName;
        try
        {
            // The first bed is closed before the second opens the same folder, as a real restart
            // would do. It needs no analytics controller, since the hub alone uses up the first
            // session.
            using (var first = new AnalyticsBed(folder))
            {
                first.AddHubController();
                first.Hub.StepUntilInitialized();
            }
            using var second = new AnalyticsBed(folder);
            second.AddAnalytics();
            second.AddHubController();
            second.Hub.StepUntilInitialized();
            // A reported event proves that the services work, so the missing FirstOpen is not just
            // silence.
            ZetAnalyticsController.Report("Shop", null, new() { ["item"] = "hat" });
            second.Hub.Net.StepFrames(2);

            Assert.False(ZetHub.Config!.IsFirstSession);
            Assert.Equal(["Shop"], second.CustomEvents);
            Assert.Equal(["Shop:item_hat"], second.DesignEvents);
        }
        finally
        {
            // The pooled connections would otherwise keep the database file in use while the
            // folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AnInstallWithTheOldKeyNeverReportsTheFirstLevel()
    {
        using var bed = new AnalyticsBed();
        // Written before the analytics controller is added, so that it finds the old key when it
        // starts.
        Prefs.SetInt("facebookFirstLevelCompleted", 1);
        bed.AddAnalytics();
        bed.AddHubController();
        bed.Hub.StepUntilInitialized();
        ZetAnalyticsController.ReportFirstLevelCompleted();
        bed.Hub.Net.StepFrames(2);

        // The old flag has been carried over to the new key, which is why the report above sends
        // nothing.
        Assert.Equal(1, Prefs.GetInt("hubFirstLevelCompleted"));
        Assert.DoesNotContain("FirstLevelCompleted", bed.CustomEvents);
        Assert.DoesNotContain("FirstLevelCompleted", bed.DesignEvents);
        Assert.Contains(bed.Hub.Host.LogLines, l => l.Message.Contains("Replacing facebook level completed key."));
    }

    [Fact]
    public void WithTheEngineServiceDisabledEventsReachGameAnalyticsOnly()
    {
        using var bed = new AnalyticsBed(engineAnalyticsEnabled: false);
        var controller = bed.AddAnalytics();
        bed.AddHubController();
        bed.Hub.StepUntilInitialized();
        ZetAnalyticsController.Report("Custom", 2.5f, new() { ["a"] = 1 });
        bed.Hub.Net.StepFrames(2);

        // The disabled service still has its connector; only its calls are missing.
        Assert.Equal([SupportedAnalyticsTools.EngineAnalytics, SupportedAnalyticsTools.GameAnalytics], controller.Connectors.Keys);
        Assert.Empty(bed.EngineAnalytics.Log.Calls);
        // The value 2.5 does not enter the id, which is built from the name and the parameters
        // alone.
        Assert.Equal(["FirstOpen", "Custom:a_1"], bed.DesignEvents);
        Assert.Contains(bed.Hub.Errors, e => e.EndsWith("ENGINE ANALYTICS IS DISABLED! ENABLE IT!", StringComparison.Ordinal));
    }

    [Fact]
    public void GameAnalyticsEventsWaitForTheBackendClientWhileTheEngineServiceSendsAtOnce()
    {
        using var bed = new AnalyticsBed();
        bed.AddAnalytics();
        // Reported while no hub controller exists, so only the engine service can take it.
        ZetAnalyticsController.Report("Early", null, null);
        Assert.Equal(["Early"], bed.CustomEvents);
        Assert.Empty(bed.GameAnalytics.Log.Calls);

        bed.AddHubController();
        bed.Hub.StepUntilInitialized();
        // The early event was held back, not lost, and goes out after FirstOpen although it was
        // reported before it.
        Assert.Equal(["FirstOpen", "Early"], bed.DesignEvents);
        Assert.DoesNotContain(bed.GameAnalytics.Log.Calls, c => c.Call.Contains("dropped"));
    }

    [Fact]
    public void RecordedCallsGoToTheJsonLinesFileInTheDataFolder()
    {
        using var bed = new AnalyticsBed();
        bed.AddAnalytics();
        ZetAnalyticsController.Report("Tutorial", null, new() { ["step"] = 3, ["result"] = "ok" });

        var lines = File.ReadAllLines(Path.Combine(bed.Hub.DataDirectory, Quillmoor.Sdk.Utils.OutsideServiceLog.FileName));
        // Exactly one line, because without the hub only the engine service has recorded a call.
        var line = Assert.Single(lines);
        using var json = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal("EngineAnalytics", json.RootElement.GetProperty("service").GetString());
        Assert.Equal("customEvent", json.RootElement.GetProperty("call").GetString());
        Assert.Equal("Tutorial", json.RootElement.GetProperty("name").GetString());
        Assert.Equal(3, json.RootElement.GetProperty("values").GetProperty("step").GetInt32());
        Assert.Equal("ok", json.RootElement.GetProperty("values").GetProperty("result").GetString());
    }
}
