/*
 * Drives ZetHub.PlayerProgress through a HubTestBed and a stub tracker, and checks which step
 * records are sent, kept for a retry or dropped. A test calls StartOnline, opens and closes levels
 * with StartProgress and StopProgress, moves the test clock, then reads the captured requests
 * through Sent and Records. Between sends a closed step is found in FinalizedSteps, or in
 * WaitingSteps while another send is out, with a stored copy in Prefs. The tracker's answer comes
 * from _progressReply, which a test may replace at any point.
 */
using System.Text.Json;
using Quillmoor.Engine;
using Quillmoor.Engine.Platform;
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Hub;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>
/// xUnit builds a new instance for each test case, so each one has its own bed, data folder and
/// reply.
/// </summary>
public sealed class PlayerProgressTests : IDisposable
{
    private const string Accepted = "{\"ServerReturnCode\":0,\"storedSteps\":1}";

    private readonly HubTestBed _bed = new();
    private Func<StubRequest, StubReply> _progressReply = _ => StubReply.Json(Accepted);
    private StubHttpServer? _stub;

    public void Dispose() => _bed.Dispose();

    private static ZetHubPlayerProgress Progress => ZetHub.PlayerProgress!;

    /// <summary>
    /// Filtered again at each read, so Sent[0] is the first progress request, not the initialize
    /// request that came before it.
    /// </summary>
    private List<StubRequest> Sent => _stub!.Requests.Where(r => r.Path == "/tracker/updatePlayerProgress").ToList();

    /// <summary>
    /// The progress form field is itself JSON text, an array of records. Tuples let a test compare
    /// name, count, duration and status in one assertion.
    /// </summary>
    private static List<(string Name, int Count, int Duration, int Status)> Records(StubRequest request)
    {
        using var doc = JsonDocument.Parse(request.Field("progress")!);
        return doc.RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("stepName").GetString()!, e.GetProperty("stepCount").GetInt32(), e.GetProperty("stepDuration").GetInt32(), e.GetProperty("status").GetInt32()))
            .ToList();
    }

    /// <summary>A ready client on a stub tracker, with the GameStart step already closed and delivered.</summary>
    private void StartOnline(GameSettings? settings = null, object? gameSettings = null)
    {
        // The reply is wrapped in a lambda that reads the field at each request. Passing
        // _progressReply itself would fix the answer at this moment, and later assignments in a
        // test would have no effect.
        _stub = _bed.Net.StartStub(HubAnswers.Tracker(r => _progressReply(r), HubAnswers.Initialize(gameSettings: gameSettings ?? new { trackProgress = true })));
        _bed.AddController(_stub.Url + "/tracker", settings);
        _bed.StepUntilReady();
    }

    private void Settle(int frames = 3) => _bed.Net.StepFrames(frames);

    /// <summary>Steps until nothing finished is left unsent and no send is under way.</summary>
    private void Drain() => Assert.True(_bed.Net.StepUntil(() => Progress.FinalizedSteps.Count == 0 && Progress.WaitingSteps.Count == 0
        && !ZettaCoroutine.CoroutineController.IsCoroutineRunning(ZetHubPlayerProgress.SendProgressKey), 50), "progress was not drained");

    [Theory]
    [InlineData(1, "L001")]
    [InlineData(7, "L007")]
    [InlineData(123, "L123")]
    [InlineData(1234, "L1234")]
    public void StepNamesHaveAtLeastThreeDigits(int level, string name) => Assert.Equal(name, ZetHubPlayerProgress.StepNameOf(level));

    [Fact]
    public void TheFirstLevelClosesGameStartAndASuccessRaisesTheLevel()
    {
        StartOnline();
        // GameStart is still open once the client is ready. The first StartProgress closes it with
        // status 1, and the 2 seconds stepped in between become its duration.
        Assert.Contains("GameStart", Progress.OpenSteps.Keys);
        _bed.Net.StepSeconds(2f);
        Progress.StartProgress();
        Settle();
        var first = Assert.Single(Sent);
        Assert.Equal([("GameStart", 1, 2, 1)], Records(first));
        // Compared as a sequence, so the order of the form fields counts as well as their names.
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "progress"], first.Fields.Select(f => f.Key));
        Assert.Equal("42", first.Field("playerId"));
        Assert.False(first.Headers.ContainsKey("transfer-encoding"));

        _bed.Net.StepSeconds(3f);
        Progress.StopProgress(1);
        Settle();
        Assert.Equal([("L001", 1, 3, 1)], Records(Sent[1]));
        Assert.Equal(2, ZetHubPlayerProgress.Level);
        Assert.Empty(Progress.FinalizedSteps);
        // An accepted delivery also removes the stored copy; otherwise the next start would find
        // the same steps again.
        Assert.False(Prefs.HasKey(ZetHubPlayerProgress.PlayerProgressKey));
    }

    [Fact]
    public void StatusTwoIsRecordedAsAFailureButStillRaisesTheLevel()
    {
        StartOnline();
        Progress.StartProgress();
        Progress.StopProgress(2);
        Drain();
        // The last request may carry GameStart too, so the record is picked by name. No time was
        // stepped, hence duration 0, and the status given as 2 goes out as 0.
        Assert.Equal(("L001", 1, 0, 0), Records(Sent[^1]).Single(r => r.Name == "L001"));
        Assert.Equal(2, ZetHubPlayerProgress.Level);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void AnUnknownStatusOnlyLogs(int status)
    {
        StartOnline();
        Progress.StartProgress();
        Progress.StopProgress(status);
        Assert.Contains(_bed.Errors, e => e.Contains("Stop progress could not be initiated.", StringComparison.Ordinal));
        // The step stays open after a refused status, so a later StopProgress with a known status
        // can still close it.
        Assert.Contains("L001", Progress.OpenSteps.Keys);
        Progress.StartProgress(0);
        Assert.Contains(_bed.Errors, e => e.Contains("Level can NOT be lower than 1!", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoFailuresOfOneLevelAreSentAsOneRecord()
    {
        // Code -1 makes the client keep its records, so both failures are still on hand when the
        // second one closes.
        _progressReply = _ => StubReply.Json("{\"ServerReturnCode\":-1}");
        StartOnline();
        Progress.StartProgress(3);
        _bed.Net.StepSeconds(10f);
        Progress.StopProgress(3, 0);
        Progress.StartProgress(3);
        _bed.Net.StepSeconds(20f);
        Progress.StopProgress(3, 0);
        Settle();

        _progressReply = _ => StubReply.Json(Accepted);
        Assert.True(_bed.Net.StepUntil(() => Progress.FinalizedSteps.Count == 0, 600));
        var records = Records(Sent[^1]);
        // Both attempts share the key L0030 and are merged: the count goes from 1 to 2 and the
        // durations add up, 10 + 20 = 30. GameStart has a key of its own and stays a second
        // record.
        Assert.Contains(("L003", 2, 30, 0), records);
        Assert.Contains(("GameStart", 1, 0, 1), records);
        Assert.Equal(2, records.Count);
    }

    [Fact]
    public void TimeWhileTheApplicationIsPausedOrUnfocusedIsNotCounted()
    {
        StartOnline();
        Progress.StartProgress();
        _bed.Net.StepSeconds(5f);
        _bed.Host.Pause(true);
        _bed.Net.StepSeconds(60f);
        _bed.Host.Pause(false);
        _bed.Net.StepSeconds(2f);
        _bed.Host.Focus(false);
        _bed.Net.StepSeconds(30f);
        _bed.Host.Focus(true);
        _bed.Net.StepSeconds(3f);
        Progress.StopProgress(0);
        Settle();

        // Only 5 + 2 + 3 = 10 seconds count; the 60 paused and the 30 unfocused seconds are left
        // out.
        Assert.Equal(("L001", 1, 10, 0), Records(Sent[^1]).Single());
    }

    [Fact]
    public void AStepClosedWhileASendIsUnderWayGoesWithTheNextSend()
    {
        StartOnline();
        int calls = 0;
        // Only the first progress request is held. Each later one is accepted, so the retry can
        // succeed.
        _progressReply = _ => Interlocked.Increment(ref calls) == 1 ? StubReply.Hold() : StubReply.Json(Accepted);
        Progress.StartProgress();
        Settle();
        Assert.Single(Sent);

        Progress.StopProgress(1);
        // A step closed during a send goes to WaitingSteps, apart from the records the running
        // send will settle.
        Assert.Single(Progress.WaitingSteps);
        // Stored at once beside what the held send carries: a crash while it is out loses neither.
        Assert.Contains("L001", Prefs.GetString(ZetHubPlayerProgress.PlayerProgressKey));
        Assert.Contains("GameStart", Prefs.GetString(ZetHubPlayerProgress.PlayerProgressKey));
        // The held send times out after 30 s; what it carried and what waited are stored, then sent 10 s later.
        _bed.Net.StepSeconds(30.5f);
        Assert.Empty(Progress.WaitingSteps);
        var stored = Prefs.GetString(ZetHubPlayerProgress.PlayerProgressKey);
        Assert.Contains("GameStart", stored);
        Assert.Contains("L001", stored);
        // Response code 0 means that no HTTP answer arrived, as opposed to an error status from
        // the tracker.
        Assert.Contains(_bed.Errors, e => e.Contains("UpdatePlayerProgress REJECTED! responseCode: 0", StringComparison.Ordinal));

        Assert.True(_bed.Net.StepUntil(() => Sent.Count == 2, 600));
        Settle();
        // The names are sorted first because the order of records within one send is not part of
        // the check.
        Assert.Equal(["GameStart", "L001"], Records(Sent[1]).Select(r => r.Name).Order());
        Assert.Empty(Progress.FinalizedSteps);
        Assert.False(Prefs.HasKey(ZetHubPlayerProgress.PlayerProgressKey));
    }

    /// <summary>
    /// The last value says whether the records are sent again. A reply without a readable code, or
    /// with code -1, is retried whatever its HTTP status. Any other code settles the records, even
    /// a refusal such as 5 with status 404. Status 0 stands for a connection dropped without an
    /// answer.
    /// </summary>
    public static TheoryData<string, int, string, bool> Answers => new()
    {
        { "code -1", 200, "{\"ServerReturnCode\":-1}", true },
        { "500 with -1", 500, "{\"ServerReturnCode\":-1}", true },
        { "500 html", 500, "<html>oops</html>", true },
        { "array", 200, "[]", true },
        { "dropped", 0, "", true },
        { "unknown player", 404, "{\"ServerReturnCode\":5}", false },
        { "malformed field", 400, "{\"ServerReturnCode\":2}", false },
        { "accepted", 200, Accepted, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void OnlyAMissingAnswerOrCodeMinusOneIsRetried(string label, int status, string body, bool retried)
    {
        // The label only tells the rows apart in the test results.
        _ = label;
        StartOnline();
        _progressReply = _ => status == 0 ? StubReply.Drop() : body.StartsWith('<') ? StubReply.Text(body, status) : StubReply.Json(body, status);
        Progress.StartProgress();
        Settle();
        Assert.Single(Sent);

        // The retry is due 10 seconds after the failure. At 9.8 seconds there must still be one
        // request; 0.6 seconds more passes the mark.
        _bed.Net.StepSeconds(9.8f);
        Assert.Single(Sent);
        _bed.Net.StepSeconds(0.6f);
        Settle();
        Assert.Equal(retried ? 2 : 1, Sent.Count);
        // The second request gets the same reply as the first, so a retried record is still stored
        // and still in FinalizedSteps here, while a settled one is gone from both.
        Assert.Equal(retried, Prefs.HasKey(ZetHubPlayerProgress.PlayerProgressKey));
        Assert.Equal(retried ? 1 : 0, Progress.FinalizedSteps.Count);
        if (status != 200)
            Assert.Contains(_bed.Errors, e => e.Contains("UpdatePlayerProgress REJECTED!", StringComparison.Ordinal));
    }

    [Fact]
    public void TrackingSwitchedOffByTheBackendDropsEverything()
    {
        StartOnline(gameSettings: new { trackProgress = false });
        Progress.StartProgress();
        Settle();

        // With trackProgress false even GameStart is discarded: nothing is sent, kept open or
        // stored, and the log says why.
        Assert.Empty(Sent);
        Assert.Empty(Progress.FinalizedSteps);
        Assert.Empty(Progress.OpenSteps);
        Assert.False(Prefs.HasKey(ZetHubPlayerProgress.PlayerProgressKey));
        Assert.Contains(_bed.Errors, e => e.Contains("Player Progress is disabled in HUB. Please enable it.", StringComparison.Ordinal));
    }

    [Fact]
    public void AttemptsFinishedOfflineAreStoredAndSentOnceInitialized()
    {
        // Has to be set before StartOnline so that the client never gets through at start. The
        // controller still becomes ready without a network, which is why StepUntilReady passes.
        _bed.Host.Platform.Reachability = NetworkReachability.NotReachable;
        StartOnline();
        Progress.StartProgress();
        _bed.Net.StepSeconds(4f);
        Progress.StopProgress(0);
        Settle();
        Assert.Empty(Sent);
        Assert.Contains("L001", Prefs.GetString(ZetHubPlayerProgress.PlayerProgressKey));
        Assert.Contains(_bed.Errors, e => e.Contains("ZetHub is NOT Initialized yet!", StringComparison.Ordinal));

        _bed.Host.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _bed.StepUntilInitialized(maxFrames: 200);
        Settle(5);
        // Everything gathered offline goes out in one request. L001 is looked up with Contains
        // because GameStart was closed offline as well.
        var records = Records(Assert.Single(Sent));
        Assert.Contains(("L001", 1, 4, 0), records);
        Assert.False(Prefs.HasKey(ZetHubPlayerProgress.PlayerProgressKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpenStepsSurviveARestartOnlyWhenPersistent(bool persistent)
    {
        var settings = new GameSettings { PersistentProgressEnabled = persistent };
        var folder = _bed.DataDirectory;
        _bed.Host.Platform.Reachability = NetworkReachability.NotReachable;
        StartOnline(settings);
        Progress.StartProgress();
        Progress.StartProgress(2);
        _bed.Net.StepSeconds(5f);
        Progress.StopProgress(2, 0);
        // L001 is left open on purpose, while L002 is closed with status 0. Whatever the second
        // bed knows of either can only come from the shared data folder.
        _bed.Host.Pause(true);
        _bed.Host.Dispose();

        // The second bed does not own the folder, so disposing it leaves the files alone. The
        // first bed deletes them when the test class is disposed.
        using var second = new HubTestBed(folder);
        second.Host.Platform.Reachability = NetworkReachability.NotReachable;
        second.AddController("http://127.0.0.1:9/tracker", settings);
        Assert.Contains("L0020", Progress.FinalizedSteps.Keys);
        Assert.Equal(persistent, Progress.OpenSteps.ContainsKey("L001"));
        if (!persistent)
            return;
        Assert.Equal(5, Progress.OpenSteps["L001"].stepDuration);
        // A restored step does not run until StartProgress is called for it, so time between the
        // restart and that call is not counted.
        Assert.False(Progress.OpenSteps["L001"].IsRunning);
        Progress.StartProgress(1);
        second.Net.StepSeconds(3f);
        Progress.StopProgress(1, 1);
        // The 5 seconds from the first run and the 3 from the second add up to 8, under the key
        // for L001 with status 1.
        Assert.Equal(8, Progress.FinalizedSteps["L0011"].stepDuration);
    }
}
