/*
 * Drives session reporting through a whole host and a stub tracker, then checks what reached the
 * tracker and what stayed in the store. A test sets the stub's answers, calls Start or
 * StartLegacy, steps time by hand and reads the requests through Sent and Confirmations. Outside
 * legacy mode a report takes two requests: updateSessionData delivers the records, then
 * updateSessionDataSuccess confirms their keys. Static members of ZetHubSessionReporting show the
 * seconds, records, keys and impressions still waiting. Restart opens a second start on the same
 * data folder, for the tests about what outlives a quit.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Hub;
using Quillmoor.Sdk.Hub.Session;

namespace Quillmoor.Sdk.Tests.Hub.Session;

/// <summary>Session reports against a stub tracker.</summary>
public sealed class ZetHubSessionReportingTests : IDisposable
{
    private readonly HubTestBed _bed = new();
    private readonly TrackerStub _stub;

    /// <summary>
    /// The stub needs the bed's network, and field initializers run before the constructor body, so
    /// _bed exists by now. xUnit builds a new instance for each test case, which gives every case
    /// its own bed and stub.
    /// </summary>
    public ZetHubSessionReportingTests() => _stub = new TrackerStub(_bed);

    public void Dispose() => _bed.Dispose();

    private ZetHubSessionReporting Reporting => ZetHub.Reporting!.SessionReporting;

    /// <summary>
    /// Builds a new list on each call from the requests received so far, so a list kept from before
    /// a step does not grow with later requests.
    /// </summary>
    private List<StubRequest> Sent => _stub.Requests("updateSessionData");

    private List<StubRequest> Confirmations => _stub.Requests("updateSessionDataSuccess");

    /// <summary>
    /// Readiness alone does not prove that initialization succeeded, since a host without network
    /// becomes ready too; hence the separate wait for initialization before any report is expected.
    /// </summary>
    private void Start()
    {
        _bed.AddController(_stub.TrackerUrl);
        _bed.StepUntilReady();
        _bed.StepUntilInitialized();
    }

    /// <summary>
    /// The answer has to be set before Start, because the initialize request is sent and answered
    /// while Start steps the frames.
    /// </summary>
    private void StartLegacy()
    {
        _stub.AnswerInitialize(HubAnswers.Initialize(gameSettings: new { legacyMarketingEnabled = true }));
        Start();
    }

    /// <summary>A stretch of play ended by a pause, then the resume.</summary>
    private void PlayThenPause(float seconds)
    {
        // The two frames between pause and resume let the report go out and its answer be handled,
        // so callers can check Sent and the store right away. Play time runs again once this
        // returns, and seconds stepped afterwards count towards the next record.
        _bed.Net.StepSeconds(seconds);
        _bed.Host.Pause(true);
        _bed.Net.StepFrames(2);
        _bed.Host.Pause(false);
    }

    /// <summary>Quits this start and starts again on its data folder, against a tracker that takes everything.</summary>
    private HubTestBed Restart(out TrackerStub stub)
    {
        // Only the host is closed here; _bed itself is disposed at the end of the test, and the
        // new bed works on its DataDirectory. The caller owns the returned bed and must dispose
        // it. Values needed from the first start have to be read before this call.
        _bed.Host.Dispose();
        var next = new HubTestBed(_bed.DataDirectory);
        stub = new TrackerStub(next);
        next.AddController(stub.TrackerUrl);
        next.StepUntilInitialized();
        return next;
    }

    private bool Logged(string text) => _bed.Host.LogLines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// The 2.5 row pins down the midpoint: it must give 2, where rounding halves upwards would give
    /// 3. The other rows show that seconds are rounded and not cut, as 12.6 gives 13.
    /// </summary>
    [Theory]
    [InlineData(12.4f, 12)]
    [InlineData(12.6f, 13)]
    [InlineData(2.5f, 2)]
    public void APauseReportsTheRoundedSecondsOfPlay(float played, int reported)
    {
        Start();
        PlayThenPause(played);

        // Sent is still one request with one record here. Its key begins with the player id, 42,
        // and an underscore, and a play without ads carries an empty object as impressions.
        var record = Assert.Single(SessionRecords.Read(Assert.Single(Sent).Field("sessionData")));
        Assert.Equal(reported, record.Duration);
        Assert.StartsWith("42_", record.Key, StringComparison.Ordinal);
        Assert.Equal("{}", record.Impressions);
        Assert.Equal("42", Sent[0].Field("playerId"));
        Assert.Equal(0, ZetHubSessionReporting.Duration);
        Assert.Equal("{}", ZetHubSessionReporting.SentSessionData);
        // Accepted, then confirmed: the key text is cleared again.
        _bed.Net.StepFrames(3);
        Assert.Equal(record.Key, Assert.Single(Confirmations).Field("keys"));
        Assert.Equal("", ZetHubSessionReporting.UpdatedSessionDataKeyString);
    }

    /// <summary>
    /// 0.4 seconds round to 0, which is below the minimum of 1, so the report is refused with an
    /// error and no request is made.
    /// </summary>
    [Fact]
    public void APauseAfterLessThanHalfASecondWithNothingStoredSendsNothing()
    {
        Start();
        PlayThenPause(0.4f);

        Assert.Empty(Sent);
        Assert.Contains(_bed.Errors, e => e.EndsWith("Duration can NOT be lower than 1!", StringComparison.Ordinal));
    }

    [Fact]
    public void FocusLossReportsLikeAPause()
    {
        Start();
        _bed.Net.StepSeconds(7f);
        _bed.Host.Focus(false);
        _bed.Net.StepFrames(2);

        Assert.Equal(7, SessionRecords.Read(Assert.Single(Sent).Field("sessionData"))[0].Duration);
        Assert.False(Reporting.IsStopwatchRunning);
    }

    /// <summary>
    /// 91 seconds hold three full intervals, near 30, 60 and 90. Each record may be off by one
    /// second because ticks fall on frames and durations are rounded, but the sum must stay within
    /// 89 to 91, so no stretch is lost or counted twice. The three distinct keys let each record be
    /// confirmed by itself.
    /// </summary>
    [Fact]
    public void EveryThirtySecondsOfPlayIsReported()
    {
        Start();
        _bed.Net.StepSeconds(91f);

        var durations = Sent.Select(r => SessionRecords.Read(r.Field("sessionData")).Single().Duration).ToList();
        Assert.Equal(3, durations.Count);
        Assert.All(durations, d => Assert.InRange(d, 29, 31));
        Assert.InRange(durations.Sum(), 89, 91);
        Assert.Equal(3, Confirmations.Count);
        Assert.Equal(3, Sent.Select(r => SessionRecords.Read(r.Field("sessionData")).Single().Key).Distinct().Count());
    }

    [Fact]
    public void ATickWhilePausedReportsNothingTwice()
    {
        Start();
        PlayThenPause(10f);
        // This pause follows the resume with no time played. The 25 seconds stepped while paused
        // would carry the clock past the 30-second interval (10 + 25), yet they must add neither a
        // record nor seconds: only the 10 before and the 3 after are reported.
        _bed.Host.Pause(true);
        _bed.Net.StepSeconds(25f);
        _bed.Host.Pause(false);
        _bed.Net.StepSeconds(3f);
        _bed.Host.Pause(true);
        _bed.Net.StepFrames(2);

        var records = Sent.SelectMany(r => SessionRecords.Read(r.Field("sessionData"))).ToList();
        Assert.Equal([10, 3], records.Select(r => r.Duration));
    }

    [Fact]
    public void ImpressionsOfOneNetworkAndFormatAreMergedIntoTheNextRecord()
    {
        Start();
        var reporting = ZetHub.Reporting!;
        // The first two calls differ in their first argument only by g1 and g2, and still merge
        // because network and format match: counts 1 + 1 give 2 and revenues 0.01 + 0.02 give
        // 0.03. The sum is compared to nine decimals, since doubles do not hold it exactly.
        reporting.SaveAdWatched(new ImpressionData("g1", "applovin", "banner", 1, 0.01));
        reporting.SaveAdWatched(new ImpressionData("g2", "applovin", "banner", 1, 0.02));
        reporting.SaveAdWatched(new ImpressionData(null, "unity", "rewarded", 1, 0.5));

        var stored = SessionRecords.Impressions(ZetHubSessionReporting.RawImpressionData);
        Assert.Equal(2, stored.Count);
        Assert.Equal(("applovin", "banner", 2), (stored[0].Network, stored[0].Format, stored[0].Count));
        Assert.Equal(0.03, stored[0].Revenue, 9);

        PlayThenPause(4f);
        var record = SessionRecords.Read(Assert.Single(Sent).Field("sessionData")).Single();
        // The record carries the stored impressions unchanged, and the store is emptied once they
        // are packed, so the next record cannot count them again.
        Assert.Equal(SessionRecords.Impressions(record.Impressions), stored);
        Assert.Equal("{}", ZetHubSessionReporting.RawImpressionData);
    }

    [Fact]
    public void AFailedSendKeepsTheRecordAndTheNextReportSendsBothUnderTwoKeys()
    {
        int calls = 0;
        // The handler runs on the stub server's thread, hence the interlocked counter. Only the
        // first call is refused; later ones succeed.
        _stub.On("updateSessionData", _ => Interlocked.Increment(ref calls) == 1 ? TrackerStub.RetryLater() : TrackerStub.Ok());
        Start();
        PlayThenPause(5f);
        var kept = SessionRecords.Read(ZetHubSessionReporting.SentSessionData);
        Assert.Equal([5], kept.Select(r => r.Duration));
        Assert.Contains(_bed.Errors, e => e.Contains("ReportSessionForNewMarketing FAILED!\nresponseCode: 503"));

        // The second report sends the kept record along with the new one. They stay two records, 5
        // and 3, and are not summed to 8, so the first keeps its own key and a tracker could
        // recognise it if it came again.
        PlayThenPause(3f);
        var both = SessionRecords.Read(Sent[1].Field("sessionData"));
        Assert.Equal([5, 3], both.Select(r => r.Duration));
        Assert.Equal(2, both.Select(r => r.Key).Distinct().Count());
        Assert.Equal("{}", ZetHubSessionReporting.SentSessionData);

        // The retry scheduled by the failure finds nothing left to send.
        _bed.Net.StepSeconds(11f);
        Assert.Equal(2, Sent.Count);
    }

    [Fact]
    public void UnconfirmedKeysGrowByACommaUntilAConfirmationClearsThem()
    {
        bool confirm = false;
        // The flag is written by the test and read on the server's thread, hence the volatile
        // access. Data requests succeed throughout; only the confirmation is refused, so the
        // records leave the store while their keys pile up.
        _stub.On("updateSessionDataSuccess", _ => Volatile.Read(ref confirm) ? TrackerStub.Ok() : TrackerStub.RetryLater());
        Start();
        PlayThenPause(2f);
        var first = ZetHubSessionReporting.UpdatedSessionDataKeyString;
        Assert.Matches("^42_[0-9]+$", first);
        PlayThenPause(2f);
        var second = ZetHubSessionReporting.UpdatedSessionDataKeyString;
        Assert.StartsWith(first + ",42_", second, StringComparison.Ordinal);
        Assert.Equal(2, second.Split(',').Length);

        // Stepping 11 seconds gives the retry time to run. One confirmation then carries both keys
        // in a single comma-separated field, and success empties the key text.
        Volatile.Write(ref confirm, true);
        _bed.Net.StepSeconds(11f);
        Assert.Equal("", ZetHubSessionReporting.UpdatedSessionDataKeyString);
        Assert.Equal(second, Confirmations.Last().Field("keys"));
        Assert.Contains(_bed.Errors, e => e.Contains("NotifyServer FAILED!\nresponseCode: 503"));
    }

    [Fact]
    public void AReportUnderWayBlocksASecondOneWhoseSecondsWaitInTheStore()
    {
        // A held request gets no answer, which keeps the first report under way while the second
        // pause arrives. The refused report must not lose its 6 seconds: they stay in Duration and
        // only one request is seen.
        _stub.On("updateSessionData", _ => StubReply.Hold());
        Start();
        PlayThenPause(4f);
        Assert.True(Reporting.IsSessionDataUpdateInProgress);
        PlayThenPause(6f);

        Assert.Contains(_bed.Errors, e => e.EndsWith("Task Is Already Running!", StringComparison.Ordinal));
        Assert.Equal(6, ZetHubSessionReporting.Duration);
        Assert.Single(Sent);

        // The held request times out after 10 s; the retry packs the waiting seconds into a second record.
        _stub.On("updateSessionData", _ => TrackerStub.Ok());
        _bed.Net.StepSeconds(22f);
        Assert.False(Reporting.IsSessionDataUpdateInProgress);
        var last = SessionRecords.Read(Sent.Last().Field("sessionData"));
        // PlayThenPause ended with a resume, so the 22 seconds stepped above are play time as well
        // and may add a record of their own. Take(2) limits the check to the two stretches under
        // test.
        Assert.Equal([4, 6], last.Select(r => r.Duration).Take(2));
        Assert.Equal("{}", ZetHubSessionReporting.SentSessionData);
    }

    [Fact]
    public void TheReportResumesInsideTheFrameLoopOnTheMainThread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // The error line is logged by the code that runs after the answer arrives, so the thread
        // that writes it is the thread on which the report resumed.
        _bed.Host.Host.Log.LineWritten += (_, line) =>
        {
            if (line.Contains("ReportSessionForNewMarketing FAILED!", StringComparison.Ordinal))
                threads.Add(Environment.CurrentManagedThreadId);
        };
        _stub.On("updateSessionData", _ => TrackerStub.RetryLater());
        Start();
        _bed.Net.StepSeconds(3f);
        // The pause signal comes between frames, as the desktop window sends it.
        _bed.Host.Pause(true);
        // Settle lets the network finish without running a frame. The report must still be in
        // progress with nothing logged, which shows that the answer waits for the frame loop; the
        // single Step below then completes it on the main thread.
        _bed.Net.Settle();
        Assert.True(Reporting.IsSessionDataUpdateInProgress);
        Assert.Empty(threads);

        _bed.Host.Step();
        Assert.Equal([mainThread], threads);
        Assert.False(Reporting.IsSessionDataUpdateInProgress);
    }

    [Fact]
    public void LegacyModeSendsTotalsOnPauseAndTruncatesRevenue()
    {
        StartLegacy();
        var reporting = ZetHub.Reporting!;
        reporting.SaveAdWatched(AdFormat.Banner);
        reporting.SaveAdWatched(AdFormat.Banner);
        reporting.SaveAdWatched(AdFormat.RewardedVideo);
        // Revenue is cut to whole numbers, not rounded: 2.9 becomes 2 and 1.5 becomes 1. The 9.0
        // for Native belongs to none of the three reported formats and must show up in no field.
        reporting.UpdateEstimatedAdRevenue(2.9, AdFormat.Banner);
        reporting.UpdateEstimatedAdRevenue(1.5, AdFormat.RewardedVideo);
        reporting.UpdateEstimatedAdRevenue(9.0, AdFormat.Native);
        PlayThenPause(8f);
        _bed.Net.StepFrames(3);

        var request = Assert.Single(_stub.Requests("updateSession"));
        // Skip(3) leaves out the first three form fields, and the rest are compared with their
        // order. The sequence of fields is therefore part of what this test fixes.
        Assert.Equal(
            [("playerId", "42"), ("duration", "8"), ("rewardedWatched", "1"), ("interstitialWatched", "0"), ("bannerWatched", "2"),
             ("estBannerRevenue", "2"), ("estInterstitialRevenue", "0"), ("estRewardedRevenue", "1")],
            request.Fields.Skip(3).Select(f => (f.Key, f.Value)));
        Assert.Empty(Sent);
        Assert.Equal((0, 0, 0), Reporting.WatchedCounts);
        Assert.Equal(0, ZetHubSessionReporting.Duration);
        Assert.Equal("{}", ZetHubSessionReporting.RawImpressionData);

        // No interval in this mode.
        _bed.Net.StepSeconds(35f);
        Assert.Single(_stub.Requests("updateSession"));
    }

    /// <summary>
    /// Each call belongs to a case that is refused: estimates need legacy mode, which Start leaves
    /// off, and Native is no valid format for a watched ad. Neither may leave anything in the
    /// impression store.
    /// </summary>
    [Fact]
    public void RevenueEstimatesAndBadFormatsAreRefusedWithTheirMessages()
    {
        Start();
        var reporting = ZetHub.Reporting!;
        reporting.UpdateEstimatedAdRevenue(3.0, AdFormat.Banner);
        reporting.SaveAdWatched(AdFormat.Native);

        Assert.True(Logged("Can not update estimated ad revenues because legacy marketing is not enabled!"));
        Assert.Contains(_bed.Errors, e => e.EndsWith("Enter a valid AdFormat! Current AdFormat: Native", StringComparison.Ordinal));
        Assert.Equal("{}", ZetHubSessionReporting.RawImpressionData);
    }

    [Fact]
    public void SecondsPlayedBeforeInitializationWaitInTheStoreAndGoOutAtInitialization()
    {
        // Both the refused answer and the missing network keep initialization from succeeding, yet
        // the controller still becomes ready and counts play time. The 6 seconds wait in Duration
        // until the network and a good answer are back, then go out without another pause.
        _stub.AnswerInitialize("{\"ServerReturnCode\":-1}");
        _bed.Host.Platform.Reachability = Quillmoor.Engine.Platform.NetworkReachability.NotReachable;
        _bed.AddController(_stub.TrackerUrl);
        _bed.StepUntilReady();
        PlayThenPause(6f);
        Assert.Equal(6, ZetHubSessionReporting.Duration);
        Assert.Empty(Sent);

        _stub.AnswerInitialize(HubAnswers.Initialize());
        _bed.Host.Platform.Reachability = Quillmoor.Engine.Platform.NetworkReachability.ReachableViaLocalAreaNetwork;
        _bed.StepUntilInitialized();
        _bed.Net.StepFrames(3);
        Assert.Equal([6], SessionRecords.Read(Assert.Single(Sent).Field("sessionData")).Select(r => r.Duration));
    }

    [Fact]
    public void AnUnreadableStoredListIsSetAsideAndReportingGoesOn()
    {
        // The list is cut off in the middle of a record, so it cannot be parsed. It has to be
        // stored before Start. The text must survive unchanged under the second name, while the
        // new 3-second record is sent alone.
        Prefs.SetString("hubSentImpressionData", "{\"impressionDataList\":[{\"k\":");
        Start();
        PlayThenPause(3f);

        Assert.Equal("{\"impressionDataList\":[{\"k\":", Prefs.GetString("hubSentImpressionData.unreadable"));
        Assert.Contains(_bed.Errors, e => e.Contains("cannot be read; it is kept under 'hubSentImpressionData.unreadable'"));
        Assert.Equal([3], SessionRecords.Read(Assert.Single(Sent).Field("sessionData")).Select(r => r.Duration));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SecondsPlayedDuringAnOutageReachTheStoreOnQuitOrPauseAndGoOutAtTheNextStart(bool quit)
    {
        _stub.On("updateSessionData", _ => TrackerStub.RetryLater());
        Start();
        _bed.Net.StepSeconds(95f);
        if (quit)
            _bed.Host.Quit();
        else
            _bed.Host.Pause(true);
        _bed.Net.StepFrames(2);

        // After a failed send, seconds may sit in packed records or still in Duration, depending
        // on when the quit or pause came, so both are added. This is read before Restart closes
        // the host. The next start must deliver exactly this sum and leave Duration at 0.
        int stored = SessionRecords.Read(ZetHubSessionReporting.SentSessionData).Sum(r => r.Duration) + ZetHubSessionReporting.Duration;
        Assert.InRange(stored, 94, 96);
        using var next = Restart(out var stub);
        next.Net.StepFrames(3);
        var delivered = stub.Requests("updateSessionData").SelectMany(r => SessionRecords.Read(r.Field("sessionData"))).ToList();
        Assert.Equal(stored, delivered.Sum(r => r.Duration));
        Assert.Equal(0, ZetHubSessionReporting.Duration);
    }

    [Fact]
    public void RecordKeysRunningAheadOfTheClockAreNotReusedAfterARestart()
    {
        Start();
        // Three short plays give three keys in quick succession, and the new start adds a fourth.
        // Had the new start repeated an earlier key, the distinct count would drop below 4; the
        // message then lists the keys.
        for (int i = 0; i < 3; i++)
            PlayThenPause(2f);
        var keys = Sent.SelectMany(r => SessionRecords.Read(r.Field("sessionData"))).Select(r => r.Key).ToList();
        using var next = Restart(out var stub);
        next.Net.StepSeconds(2f);
        next.Host.Pause(true);
        next.Net.StepFrames(2);
        keys.AddRange(stub.Requests("updateSessionData").SelectMany(r => SessionRecords.Read(r.Field("sessionData"))).Select(r => r.Key));

        Assert.True(keys.Count == 4 && keys.Distinct().Count() == 4, "keys: " + string.Join(", ", keys));
    }
}
