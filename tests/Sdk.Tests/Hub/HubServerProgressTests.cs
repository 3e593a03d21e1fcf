/*
 * Plays game attempts through the client and checks that the tracker stored what was finished,
 * summed by step name and status. The failures come from a proxy with a fault script, from faults
 * armed in the server itself, or from stopping and restarting the server. The first two tests
 * share PlayUntilSent, which plays a fixed pattern and then waits until ProgressDrained holds; the
 * outage test has its own loop because it switches the server between attempts. Stored progress
 * may only be compared after draining, as records could still be on their way before that.
 */
using System.Text.Json;
using Quillmoor.Engine.Testing;
using Quillmoor.HubServer.Faults;
using Quillmoor.Sdk.Hub;
using Xunit.Abstractions;
using ZettaCoroutine;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>Progress against the real tracker, with the server going away and coming back in between.</summary>
public sealed class HubServerProgressTests : IDisposable
{
    private readonly TestHubServer _server = new();
    private readonly ITestOutputHelper _output;

    public HubServerProgressTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Sums records with the same name and status, so the comparison does not depend on how they
    /// were grouped. Two records of one step with status 0, lasting 3 and 5 seconds, become count 2
    /// and duration 8.
    /// </summary>
    private static Dictionary<(string, int), (int Count, int Duration)> Totals(IEnumerable<(string Name, int Status, int Count, int Duration)> records)
    {
        var totals = new Dictionary<(string, int), (int Count, int Duration)>();
        foreach (var r in records)
        {
            // A missing key leaves the sum at (0, 0), so the first record needs no special case.
            totals.TryGetValue((r.Name, r.Status), out var sum);
            totals[(r.Name, r.Status)] = (sum.Count + r.Count, sum.Duration + r.Duration);
        }
        return totals;
    }

    private static IEnumerable<(string, int, int, int)> RecordsOf(string progressArray)
    {
        using var doc = JsonDocument.Parse(progressArray);
        // The list is built before the method returns, because a lazy query would read the
        // document after its disposal.
        return doc.RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("stepName").GetString()!, e.GetProperty("status").GetInt32(), e.GetProperty("stepCount").GetInt32(), e.GetProperty("stepDuration").GetInt32()))
            .ToList();
    }

    private static bool ProgressDrained()
    {
        var progress = ZetHub.PlayerProgress!;
        // Empty lists are not enough: the sending coroutine may still be running, so it must have
        // ended too.
        return progress.FinalizedSteps.Count == 0 && progress.WaitingSteps.Count == 0
               && !CoroutineController.IsCoroutineRunning(ZetHubPlayerProgress.SendProgressKey);
    }

    /// <summary>
    /// A game start, then attempts of a fixed pattern while <paramref name="playOn"/> holds (40 at the most), then
    /// steps until all progress is sent. Returns what was finished as (step, status, count, seconds).
    /// </summary>
    private static List<(string, int, int, int)> PlayUntilSent(HubTestBed bed, Func<bool> playOn)
    {
        var progress = ZetHub.PlayerProgress!;
        var finished = new List<(string, int, int, int)>();
        // This second before the first start becomes the duration of the GameStart step.
        bed.Net.StepSeconds(1f);
        progress.StartProgress();
        finished.Add(("GameStart", 1, 1, 1));
        (int Seconds, int Status)[] attempts = [(4, 0), (6, 1), (3, 0), (5, 0), (7, 2), (2, 1), (8, 0)];
        // The pattern repeats after seven attempts, so i = 7 plays the first one again. The cap
        // ends the loop even if the condition never turns false, and callers check afterwards that
        // their faults were used up.
        for (int i = 0; i < 40 && playOn(); i++)
        {
            var (seconds, status) = attempts[i % attempts.Length];
            // Read before StopProgress, because statuses 1 and 2 move the player to the next level
            // and the record belongs to the level just played.
            int level = ZetHubPlayerProgress.Level;
            progress.StartProgress();
            bed.Net.StepSeconds(seconds, 0.05f);
            progress.StopProgress(status);
            // Only status 1 is recorded as 1; status 2 moves the level on but is recorded as 0.
            finished.Add((ZetHubPlayerProgress.StepNameOf(level), status == 1 ? 1 : 0, 1, seconds));
        }
        Assert.True(bed.Net.StepUntil(ProgressDrained, 5000, 0.05f), "progress never drained");
        return finished;
    }

    [Fact]
    public void ProgressThroughServerFaultsArrivesCompleteAndOnlyLostAnswersCanDouble()
    {
        // One fault per progress request, in order; "lost" reaches the server and then loses its answer.
        var faults = new FaultScript(["500", "malformed", "pass", "lost", "hold", "pass", "lost-malformed", "500", "pass"]);
        using var bed = new HubTestBed();
        // Only progress requests play the script; initialization passes straight to the server, so
        // the player id comes from there.
        var proxy = bed.Net.StartStub(request => faults.Answer(request, _server, static path => path == "/tracker/updatePlayerProgress"));
        bed.AddController(proxy.Url + "/tracker");
        bed.StepUntilReady();
        long player = ZetHub.PlayerId;

        // Play on until every fault has met a request (several attempts can share one retried request).
        var finished = PlayUntilSent(bed, () => faults.Left > 0);
        Assert.Equal(0, faults.Left);
        var lost = faults.Lost.Select(r => r.Field("progress")!).ToList();

        // The client sends a request again when its answer was lost, though the server already
        // stored it. A lost record of count 1 and 5 seconds is therefore expected as count 2 and
        // 10 seconds.
        var expected = Totals(finished.Concat(lost.SelectMany(RecordsOf)));
        var stored = Totals(_server.Store.ProgressOf(player).Select(s => (s.StepName, s.Status, s.StepCount, (int)s.StepDuration)));
        Assert.Equal(expected.OrderBy(e => e.Key), stored.OrderBy(e => e.Key));
        // The script has two such entries, "lost" and "lost-malformed".
        Assert.Equal(2, lost.Count);
        int doubled = lost.SelectMany(RecordsOf).Count();
        _output.WriteLine($"{lost.Count} answers were lost after the server stored them; {doubled} records arrived twice, as the protocol allows.");
    }

    [Fact]
    public void ProgressThroughTheServersOwnFaultsIsInItsSummaryExactlyOnce()
    {
        // The shared server runs without this option, so the test starts its own.
        using var server = new TestHubServer(options => options.FaultsEnabled = true);
        // Each fault fails one progress request before anything is stored; the delay outlasts the client's time-out.
        foreach (var fault in new[]
                 {
                     new HubFault(HubFaultKind.Status, 500), new HubFault(HubFaultKind.Malformed),
                     new HubFault(HubFaultKind.Delay), new HubFault(HubFaultKind.Status, 503),
                 })
            server.Faults.Arm("updatePlayerProgress", 1, fault);
        using var bed = new HubTestBed();
        bed.Net.Watch(new ServerHolds(server.Faults));
        bed.AddController(server.TrackerUrl);
        bed.StepUntilReady();
        long player = ZetHub.PlayerId;
        var finished = PlayUntilSent(bed, () => server.Faults.Armed.Count > 0);
        Assert.Empty(server.Faults.Armed);
        // The held request ended by the client's own time-out: no answer at all.
        Assert.Contains(bed.Errors, e => e.Contains("UpdatePlayerProgress REJECTED! responseCode: 0", StringComparison.Ordinal));

        var summary = server.Summary(player).GetProperty("progress").EnumerateArray()
            .Select(s => (s.GetProperty("stepName").GetString()!, s.GetProperty("status").GetInt32(), s.GetProperty("stepCount").GetInt32(),
                s.GetProperty("stepDuration").GetInt32()));
        // No lost records are added to the expected side, unlike with the proxy: a fault that
        // strikes before storing cannot double anything.
        Assert.Equal(Totals(finished).OrderBy(e => e.Key), Totals(summary).OrderBy(e => e.Key));
    }

    [Fact]
    public void EverythingFinishedArrivesOnceThroughAServerOutage()
    {
        using var bed = new HubTestBed();
        bed.AddController(_server.TrackerUrl);
        bed.StepUntilReady();
        long player = ZetHub.PlayerId;
        var progress = ZetHub.PlayerProgress!;
        var expected = new Dictionary<(string, int), (int Count, int Duration)>();
        // Adds one finished attempt to the expected sums, in the same form as the stored records
        // are grouped below.
        void Expect(string name, int status, int seconds)
        {
            expected.TryGetValue((name, status), out var sum);
            expected[(name, status)] = (sum.Count + 1, sum.Duration + seconds);
        }


        bed.Net.StepSeconds(1f);
        progress.StartProgress();
        Expect("GameStart", 1, 1);
        // Attempts of levels 1 to 3, the server stopped during the middle ones.
        (int Seconds, int Status, bool ServerUp)[] attempts =
            [(4, 0, true), (6, 1, true), (3, 0, false), (5, 0, false), (7, 2, false), (2, 1, true), (8, 0, true)];
        foreach (var (seconds, status, serverUp) in attempts)
        {
            if (serverUp && !_server.IsRunning)
                _server.Start();
            // True only at the first attempt of an outage; the next two find the server already
            // stopped.
            if (!serverUp && _server.IsRunning)
            {
                // Drained before the stop, since a request cut off after being stored would be
                // sent again and counted twice.
                Assert.True(bed.Net.StepUntil(ProgressDrained, 100));
                _server.Stop();
            }
            int level = ZetHubPlayerProgress.Level;
            progress.StartProgress();
            bed.Net.StepSeconds(seconds);
            progress.StopProgress(status);
            Expect(ZetHubPlayerProgress.StepNameOf(level), status == 1 ? 1 : 0, seconds);
        }
        // The last attempts are played with the server up again, but what piled up during the
        // outage may still be waiting for a retry.
        Assert.True(bed.Net.StepUntil(ProgressDrained, 1500), "progress never drained");

        var stored = _server.Store.ProgressOf(player)
            .GroupBy(s => (s.StepName, s.Status))
            .ToDictionary(g => g.Key, g => (Count: g.Sum(s => s.StepCount), Duration: (int)g.Sum(s => s.StepDuration)));
        Assert.Equal(expected.OrderBy(e => e.Key), stored.OrderBy(e => e.Key));
        Assert.Contains(bed.Errors, e => e.Contains("UpdatePlayerProgress REJECTED! responseCode: 0", StringComparison.Ordinal));
        // Attempts 2, 5 and 6 end with status 1, 2 and 1, so the level goes from 1 to 4, and the
        // last attempt, with status 0, leaves it there.
        Assert.Equal(4, ZetHubPlayerProgress.Level);
    }
}
