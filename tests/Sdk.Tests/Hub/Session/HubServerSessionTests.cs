/*
 * Plays sessions with a real client against a real tracker and compares the records the client
 * logged with those in the server's store. PlayThenPause makes a record, Drained tells when the
 * client has nothing left to send or confirm, and MadeRecords reads the durations back from the
 * log. One test puts a proxy with scripted faults between the two sides; the other stops the
 * server and restarts the client on the same data folder.
 */
using Quillmoor.Engine.Testing;
using Xunit.Abstractions;
using Quillmoor.Sdk.Hub;
using Quillmoor.Sdk.Hub.Session;

namespace Quillmoor.Sdk.Tests.Hub.Session;

/// <summary>Session records against the real tracker, through faults and restarts of either side.</summary>
public sealed class HubServerSessionTests : IDisposable
{
    private readonly TestHubServer _server = new();
    private readonly ITestOutputHelper _output;

    public HubServerSessionTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Relies on the SDK's debug log, which HubTestBed switches on, and on the wording of this
    /// message. The number is what stands between "Duration: " and the next comma, so "Duration:
    /// 5," gives 5.
    /// </summary>
    private static List<int> MadeRecords(HubTestBed bed) => bed.Host.LogLines
        .Where(l => l.Message.Contains("NewSessionData: Duration: ", StringComparison.Ordinal))
        .Select(l => int.Parse(l.Message.Split("Duration: ")[1].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture))
        .ToList();

    /// <summary>
    /// The pause closes the stretch just played and makes its record. Two frames pass before the
    /// game resumes.
    /// </summary>
    private static void PlayThenPause(HubTestBed bed, float seconds)
    {
        bed.Net.StepSeconds(seconds);
        bed.Host.Pause(true);
        bed.Net.StepFrames(2);
        bed.Host.Pause(false);
    }

    /// <summary>
    /// All four must hold together: no records left in the sent data, no keys left over, no play
    /// time counted and no update running. Checking fewer could end a wait between two steps of one
    /// delivery.
    /// </summary>
    private static bool Drained() =>
        ZetHubSessionReporting.SentSessionData == "{}" && ZetHubSessionReporting.UpdatedSessionDataKeyString == ""
        && ZetHubSessionReporting.Duration == 0 && !ZetHub.Reporting!.SessionReporting.IsSessionDataUpdateInProgress;

    [Fact]
    public void RecordsThroughFaultsArriveOnceEachAndAreAllConfirmed()
    {
        // One fault per session request, in order; "lost" reaches the server and then loses its answer.
        var faults = new FaultScript(["500", "lost", "pass", "hold", "malformed", "lost", "pass", "500", "lost-confirm", "pass"], malformedStatus: 502);
        using var bed = new HubTestBed();
        // Only the two session paths use up faults, so initialization goes through and the script
        // keeps its order.
        var proxy = bed.Net.StartStub(request =>
            faults.Answer(request, _server, static path => path is "/tracker/updateSessionData" or "/tracker/updateSessionDataSuccess"));
        bed.AddController(proxy.Url + "/tracker");
        bed.StepUntilReady();
        bed.StepUntilInitialized();
        long player = ZetHub.PlayerId;

        float[] stretches = [4f, 7f, 3f, 12f, 5f, 2f, 9f, 6f];
        // The loop stops once every fault is used. The stretches repeat after eight rounds, so
        // round 8 plays 4 seconds again, and 30 rounds is the limit before the next assertion
        // fails.
        for (int i = 0; i < 30; i++)
        {
            PlayThenPause(bed, stretches[i % stretches.Length]);
            if (faults.Left == 0)
                break;
        }
        Assert.Equal(0, faults.Left);
        Assert.True(bed.Net.StepUntil(Drained, 5000, 0.05f), "session records never drained");

        var made = MadeRecords(bed);
        var stored = _server.Store.SessionRecordsOf(player);
        // Keys are unique, so a batch resent after a lost answer is stored once.
        Assert.Equal(made.Count, stored.Count);
        Assert.Equal(made.Sum(), stored.Sum(r => r.Duration));
        Assert.All(stored, r => Assert.True(r.Confirmed, r.Key + " was never confirmed"));
        _output.WriteLine($"{made.Count} records, {made.Sum()} s; {faults.Lost.Count} answers were lost after the server stored the request.");
    }

    [Fact]
    public void RecordsSurviveAServerOutageAndAClientRestartWithoutLoss()
    {
        // The folder is made here and not by a bed, because a bed deletes a folder it made itself
        // and the second client would start empty.
        var folder = Directory.CreateTempSubdirectory("session-restart-").FullName;
        try
        {
            long player;
            int firstRun;
            using (var bed = new HubTestBed(folder))
            {
                bed.AddController(_server.TrackerUrl);
                bed.StepUntilReady();
                bed.StepUntilInitialized();
                player = ZetHub.PlayerId;
                PlayThenPause(bed, 5f);
                Assert.True(bed.Net.StepUntil(Drained, 50));

                _server.Stop();
                PlayThenPause(bed, 8f);
                PlayThenPause(bed, 4f);
                // Each pause during the outage left one record. With the one delivered earlier,
                // the server holds 3 after it returns.
                Assert.Equal(2, SessionRecords.Read(ZetHubSessionReporting.SentSessionData).Count);

                _server.Start();
                Assert.True(bed.Net.StepUntil(Drained, 1000));
                Assert.Equal(3, _server.Store.SessionRecordsOf(player).Count);

                // Down again, and the program ends with records still waiting.
                _server.Stop();
                PlayThenPause(bed, 6f);
                bed.Net.StepSeconds(11f);
                firstRun = MadeRecords(bed).Sum();
                // Makes sure records really are waiting when the first client ends; without them
                // the restart would prove nothing.
                Assert.NotEqual("{}", ZetHubSessionReporting.SentSessionData);
            }

            _server.Start();
            using (var next = new HubTestBed(folder))
            {
                next.AddController(_server.TrackerUrl);
                next.StepUntilReady();
                next.StepUntilInitialized();
                Assert.True(next.Net.StepUntil(Drained, 200));
                // The second client must keep the first one's player id, or the records read below
                // would belong to only one of the two runs.
                Assert.Equal(player, ZetHub.PlayerId);
            }

            var stored = _server.Store.SessionRecordsOf(player);
            Assert.Equal(firstRun, stored.Sum(r => r.Duration));
            Assert.All(stored, r => Assert.True(r.Confirmed));
            Assert.Equal(stored.Count, stored.Select(r => r.Key).Distinct().Count());
        }
        finally
        {
            // Pooled SQLite connections can keep database files open, and on Windows that would
            // make the delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
