/*
 * Checks the hub from an operator's side: its probe and metrics routes, its log, and its database
 * file through upgrade, damage and backup. Most tests send a few requests and then read the traces
 * they left, with Metric picking single values out of the text that MetricsAsync fetches. The
 * database tests open the file with their own SQLite connections, beside or instead of the
 * server's. Those connections turn pooling off so that closing one really releases the file. The
 * expected schema version, 5, appears in several tests and must change with the schema.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Data.Sqlite;
using Quillmoor.HubServer.Faults;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Tests;

/// <summary>What an operator watches and runs: health, readiness, metrics, request logs, schema steps, backups, the binding warning.</summary>
public sealed class OperationsTests
{
    /// <summary>The value of the one series whose line starts with <paramref name="series"/>, or 0 when absent.</summary>
    private static double Metric(string metrics, string series) =>
        metrics.Split('\n').Where(line => line.StartsWith(series + " ", StringComparison.Ordinal))
            .Select(line => double.Parse(line[(series.Length + 1)..], CultureInfo.InvariantCulture)).SingleOrDefault();

    /// <summary>
    /// Fetches the metrics over HTTP as a scraper would and checks the content type. Call it after
    /// the requests to be counted, since the text is a snapshot.
    /// </summary>
    private static async Task<string> MetricsAsync(TestHub hub)
    {
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        using var response = await http.GetAsync(new Uri(hub.Server.BaseAddress, "/metrics"));
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Health answers POST as well as GET. The comparison is on the exact text, so a new schema
    /// step changes the expected readiness body.
    /// </summary>
    [Theory]
    [InlineData("GET", "/health", "{\"status\":\"ok\"}")]
    [InlineData("POST", "/health", "{\"status\":\"ok\"}")]
    [InlineData("GET", "/ready", "{\"status\":\"ready\",\"schemaVersion\":5}")]
    public async Task HealthAndReadinessAnswerFixedJson(string method, string path, string expected)
    {
        await using var hub = await TestHub.StartAsync();
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        using var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), new Uri(hub.Server.BaseAddress, path)));
        Assert.Equal((HttpStatusCode.OK, expected), (response.StatusCode, await response.Content.ReadAsStringAsync()));
    }

    [Fact]
    public async Task ReadinessFailsOnceTheDatabaseCannotBeRead()
    {
        await using var hub = await TestHub.StartAsync();
        // The store and the pooled connections go first, so that no open handle blocks the
        // overwrite or keeps serving the old content.
        hub.Server.Store.Dispose();
        SqliteConnection.ClearAllPools();
        // The file still exists but holds 4096 zero bytes and no database header, so opening it is
        // not enough to pass; it has to be read.
        await File.WriteAllBytesAsync(hub.DatabasePath, new byte[4096]);
        // A write-ahead log left beside the file could still supply valid pages. Delete does
        // nothing if the log is already gone.
        File.Delete(hub.DatabasePath + "-wal");

        var (status, body, _) = await hub.GetAsync("/ready");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Equal("unavailable", body.GetProperty("status").GetString());
    }

    [Fact]
    public async Task MetricsCountRequestsByEndpointAndStatusAndWritesPerCommit()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        Assert.Equal(0, (await hub.PostAsync("updatePlayerProgress", TestHub.ProgressForm(player))).Code);
        // The id after the player's own is unknown, which gives one 404 with code 5 to set beside
        // the 200 above.
        Assert.Equal(5, (await hub.PostAsync("updatePlayerProgress", TestHub.ProgressForm(player + 1))).Code);

        var metrics = await MetricsAsync(hub);

        // Metric returns 0 for a missing series and throws when two lines match, so each check
        // also proves that the series appears once.
        Assert.Equal(1, Metric(metrics, "hub_requests_total{endpoint=\"updatePlayerProgress\",status=\"200\"}"));
        Assert.Equal(1, Metric(metrics, "hub_requests_total{endpoint=\"updatePlayerProgress\",status=\"404\"}"));
        Assert.Equal(1, Metric(metrics, "hub_request_errors_total{endpoint=\"updatePlayerProgress\",code=\"5\"}"));
        // Both answers are timed, the refused one included: 1 + 1 = 2.
        Assert.Equal(2, Metric(metrics, "hub_request_duration_seconds_count{endpoint=\"updatePlayerProgress\"}"));
        // Two commits: one for initialize and one for the accepted step. The refused request wrote
        // nothing.
        Assert.Equal(2, Metric(metrics, "hub_store_writes_per_commit_count"));
    }

    [Fact]
    public async Task EachRequestLogsOneLineWithItsIdAndLatencyAndNeverTheKey()
    {
        await using var hub = await TestHub.StartAsync();
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        // Player 1 was never initialized, so the payment is refused with 404 and code 5, which is
        // logged as a warning.
        using var response = await http.PostAsync(hub.Server.TrackerUrl + "/payment", new FormUrlEncodedContent(
            TestHub.Form(("playerId", "1"), ("isSubscription", "0"), ("receipt", "receipt-secret"), ("userInitiated", "1"))));
        // The id in the answer's header is what finds the request's log line, and Single proves
        // there is exactly one.
        var requestId = Assert.Single(response.Headers.GetValues("X-Request-Id"));

        var line = Assert.Single(hub.Log.Lines, l => l.Text.Contains(requestId, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Matches(@"^POST /tracker/payment answered 404 with code 5 in \d+\.\d{3} ms \(request [^)]+\): .+", line.Text);
        // Both secrets are searched for in the whole log, not just in this request's line.
        Assert.DoesNotContain(TestHub.Secret, hub.Log.All);
        Assert.DoesNotContain("receipt-secret", hub.Log.All);
    }

    [Fact]
    public async Task APathCannotForgeALogLine()
    {
        await using var hub = await TestHub.StartAsync();
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        // The escapes decode to a line feed and a carriage return, which would start a new log
        // line if written as they are.
        using var response = await http.GetAsync(new Uri(hub.Server.BaseAddress, "/x%0A%0DINFO forged"));

        var line = Assert.Single(hub.Log.Lines, l => l.Text.Contains("forged", StringComparison.Ordinal));
        // Each of the two control characters becomes one '?', so the text stays on the request's
        // own line.
        Assert.StartsWith("GET /x??INFO forged answered 404", line.Text);
    }

    [Fact]
    public async Task AnAnswerLostAfterTheStoreAndAnUnchangedResentListAreCounted()
    {
        await using var hub = await TestHub.StartAsync(options => options.FaultsEnabled = true);
        var player = await hub.InitializeAsync();
        // The step is written before the hold, so when the client gives up the write stands
        // although no answer arrived.
        hub.Server.Faults.Arm("updatePlayerProgress", 1, new HubFault(HubFaultKind.Delay, AfterStore: true));
        using var giveUp = new CancellationTokenSource();
        var held = new TaskCompletionSource();
        hub.Server.Faults.HeldChanged += () => held.TrySetResult();
        var lost = hub.RawPostAsync("updatePlayerProgress", TestHub.ProgressForm(player), giveUp.Token);
        await held.Task;
        // Subscribed only once the request is held, so the next change it sees is the release;
        // subscribed earlier, it would complete on the hold.
        var released = new TaskCompletionSource();
        hub.Server.Faults.HeldChanged += () => released.TrySetResult();
        giveUp.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => lost);
        // The server notices the dropped connection in its own time, so the resend and the metrics
        // wait for the release.
        await released.Task;

        hub.Clock.Now += TimeSpan.FromSeconds(40); // the client's time-out and retry interval
        Assert.Equal(0, (await hub.PostAsync("updatePlayerProgress", TestHub.ProgressForm(player))).Code);

        var metrics = await MetricsAsync(hub);
        Assert.Equal(1, Metric(metrics, "hub_answers_lost_after_store_total{endpoint=\"updatePlayerProgress\"}"));
        Assert.Equal(1, Metric(metrics, "hub_progress_possible_resends_total"));
        // A likely resend is counted but not dropped: the lost request and this one make 2 steps.
        Assert.Equal(2, hub.Server.Store.ProgressOf(player).Single().StepCount);
    }

    [Fact]
    public async Task AnOlderSchemaIsMovedUpAtStartKeepingItsRowsAndANewerOneIsRefusedUntouched()
    {
        var folder = Directory.CreateTempSubdirectory("hubserver-test-").FullName;
        var path = Path.Combine(folder, "hub.db");
        using (var old = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            old.Open();
            using var create = old.CreateCommand();
            create.CommandText = Store.Schema.SqliteSchema.Steps[0].Sql + """
                INSERT INTO players (id, game_id, device_id, platform, environment, user_age, lang, device_model, device_os,
                                     client_version, created_at, last_seen_at)
                VALUES (1, 7, 'old-device', 2, 3, 0, 'English', 'm', 'o', 1.0, 0, 0);
                PRAGMA user_version = 1;
                """;
            create.ExecuteNonQuery();
        }
        await using var hub = await TestHub.StartAsync(folder: folder);
        Assert.Equal(5, hub.Server.Store.SchemaVersion);
        // Ids handed out when they still counted from 1 stay valid.
        Assert.Equal(0, (await hub.PostAsync("updatePlayerProgress", TestHub.ProgressForm(1))).Code);
        // The device finds its old row again and keeps id 1 instead of being given a new id.
        Assert.Equal(1, await hub.InitializeAsync("old-device"));
        // Marks the file as newer than the server knows, so the restart below has to refuse it.
        hub.Tamper("PRAGMA user_version = 9;");

        var error = await Assert.ThrowsAsync<HubStoreException>(hub.RestartAsync);

        Assert.Contains($"{path} has schema version 9, newer than the 5 this server knows", error.Message);
        SqliteConnection.ClearAllPools();
        // Opened read-only, so the check itself cannot alter the file it inspects.
        using var check = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        check.Open();
        using var read = check.CreateCommand();
        read.CommandText = "PRAGMA user_version;";
        // SQLite integers come back as long. The version is still 9 and the sum below still 1, the
        // single step posted before the refusal.
        Assert.Equal(9L, read.ExecuteScalar());
        read.CommandText = "SELECT sum(step_count) FROM progress WHERE player_id = 1;";
        Assert.Equal(1L, read.ExecuteScalar());
    }

    [Fact]
    public async Task ABackupOfARunningServerHoldsEveryAnsweredWrite()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        Assert.Equal(0, (await hub.PostAsync("updatePlayerProgress", TestHub.ProgressForm(player))).Code);
        var copy = Path.Combine(hub.Folder, "backup.db");

        // The server is still running, so recent commits may sit in the write-ahead log, where a
        // plain copy of the main file would miss them.
        HubStore.Backup(hub.DatabasePath, copy);

        using (var backup = new SqliteConnection($"Data Source={copy};Mode=ReadOnly;Pooling=False"))
        {
            backup.Open();
            using var read = backup.CreateCommand();
            // Joins both counts into one text: one player and one step give "1/1".
            read.CommandText = "SELECT (SELECT count(*) FROM players) || '/' || (SELECT sum(step_count) FROM progress);";
            Assert.Equal("1/1", read.ExecuteScalar());
        }
        // A second backup to the same path must fail rather than overwrite the first.
        var again = Assert.Throws<HubStoreException>(() => HubStore.Backup(hub.DatabasePath, copy));
        Assert.Contains("already exists", again.Message);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so the cases cannot collide with each other or with
    /// a running server.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0", true)]
    [InlineData("http://[::]:0", true)]
    [InlineData("http://127.0.0.1:0", false)]
    public async Task EveryAddressBeyondLoopbackIsWarnedAbout(string url, bool warned)
    {
        await using var hub = await TestHub.StartAsync(options =>
        {
            // The default addresses are removed so that the one under test alone decides whether a
            // warning appears.
            options.Urls.Clear();
            options.Urls.Add(url);
        });
        Assert.Equal(warned, hub.Log.Lines.Any(line => line.Level == LogLevel.Warning && line.Text.StartsWith("Listening beyond this machine", StringComparison.Ordinal)));
        // The warning does not stop the server, which must answer in all three cases.
        Assert.Equal(HttpStatusCode.OK, (await hub.GetAsync("/health")).Status);
    }
}
