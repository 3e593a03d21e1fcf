/*
 * Runs the client against a tracker server started for each test and checks what it stores and
 * what a restart reads back. A test bed plays the part of one run of the app, and beds opened on
 * the same folder share what was stored there. Such beds are used one after another, each disposed
 * before the next opens, because ZetHub's state is static.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Platform;
using Quillmoor.Sdk.Hub;
using Quillmoor.Sdk.Hub.RemoteSettings;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>The client against the real tracker server.</summary>
public sealed class HubServerInitializationTests : IDisposable
{
    /// <summary>
    /// Setting values are written as JSON: 5 arrives as a number, and the quoted header arrives as
    /// the text without its quotes.
    /// </summary>
    private readonly TestHubServer _server = new(options =>
    {
        options.RemoteSettings.Add(new("idfaAuthorizationInterval", "5"));
        options.RemoteSettings.Add(new("idfaAuthorizationHeader", "\"Allow?\""));
    });

    public void Dispose() => _server.Dispose();

    [Fact]
    public void AFreshInstallInitializesAndStoresWhatItLearnt()
    {
        using var bed = new HubTestBed();
        bed.AddController(_server.TrackerUrl);
        bed.StepUntilReady();

        Assert.True(ZetHub.IsInitialized);
        Assert.True(ZetHub.PlayerId > 0);
        Assert.Equal([ZetHub.InitializationStatus.Initializing, ZetHub.InitializationStatus.Initialized], bed.Statuses);
        var config = ZetHub.Config!;
        Assert.True(config.IsFirstSession);
        Assert.Equal(bed.Host.Platform.DeviceId, Prefs.GetString("hubDeviceId"));
        Assert.True(Prefs.HasKey("hubIsFirstTime"));
        Assert.True(ZetHub.GameSettings.TrackProgress);

        // The stored settings are parsed directly from the preferences, so this checks the saved
        // copy and not just the values in memory.
        var stored = Quillmoor.Engine.Json.Json.Parse(Prefs.GetString("settings")) as Dictionary<string, object?>;
        Assert.NotNull(stored);
        Assert.Equal(5L, stored["idfaAuthorizationInterval"]);
        Assert.True(ZetHub.RemoteSettings.IsRemoteSettingsReceived);
        Assert.Equal(5, (int)ZetHubIDFAController.AuthorizationInterval);
        Assert.Equal("Allow?", ZetHub.RemoteSettings.GetString("idfaAuthorizationHeader", ""));
        // A remote variable whose key the server does not send says so; nothing else went wrong.
        Assert.All(bed.Errors, e => Assert.Contains("does not exist in MoxRemoteSettings", e));
    }

    [Fact]
    public void TheSameInstallKeepsItsPlayerAndAnOfflineRestartAnswersFromTheStoredCopy()
    {
        var folder = Directory.CreateTempSubdirectory("hubclient-restart-").FullName;
        try
        {
            long firstPlayer;
            // The block ends the first run before the second opens the folder; the player id is
            // copied out while the bed is still alive.
            using (var first = new HubTestBed(folder))
            {
                first.AddController(_server.TrackerUrl);
                first.StepUntilReady();
                firstPlayer = ZetHub.PlayerId;
            }

            using (var second = new HubTestBed(folder))
            {
                second.AddController(_server.TrackerUrl);
                second.StepUntilReady();
                Assert.Equal(firstPlayer, ZetHub.PlayerId);
                Assert.False(ZetHub.Config!.IsFirstSession);
            }

            // Declared inside the try block, so it is disposed when that block ends, before the
            // finally block deletes its folder.
            using var offline = new HubTestBed(folder);
            // Set before the controller is added, so no request can go out first.
            offline.Host.Platform.Reachability = NetworkReachability.NotReachable;
            // The default is 3 and the server's value is 5, so reading 5 while offline can only
            // come from the stored copy.
            var interval = new RemoteInt("idfaAuthorizationInterval", 3);
            offline.AddController(_server.TrackerUrl);
            offline.StepUntilReady(maxFrames: 20);

            Assert.Equal([ZetHub.InitializationStatus.WaitingToConnectInternet], offline.Statuses);
            Assert.False(ZetHub.IsInitialized);
            Assert.Equal(5, (int)interval);
            Assert.True(interval.IsUpdated);
            // The controller became ready with no request under way, so readiness did not depend
            // on the network.
            Assert.Equal(0, offline.Net.Transport.InFlightCount);

            // The connection returns: the request goes out at the next reachability poll and succeeds.
            offline.Host.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            offline.StepUntilInitialized(maxFrames: 200);
            Assert.Equal(firstPlayer, ZetHub.PlayerId);
            Assert.Equal(ZetHub.InitializationStatus.Initialized, ZetHub.Status);
        }
        finally
        {
            // Pooled SQLite connections keep their database files open after they are closed, and
            // deleting the folder can then fail where open files are locked.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
