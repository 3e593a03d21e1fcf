using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quillmoor.Hub.Load;

/// <summary>
/// One simulated player sending what the game's client sends, by its rules: initialization until it
/// has a player id, each finished progress list until an answer other than -1 comes (a lost answer is
/// resent, so the server may count it twice), session records with their own keys resent as one list
/// until a 200 comes, then their keys confirmed.
/// </summary>
/// <remarks>
/// The SDK's client is one per process (its state is static), so thousands of players in one process
/// send its requests field for field instead. Requests go round the given servers in turn, as behind a
/// load balancer that spreads them.
/// </remarks>
internal sealed class LoadClient(int index, IReadOnlyList<string> trackers, HttpClient http, LoadStats stats)
{
    public const int GameId = 1;
    public const string Secret = "load-key";
    private const int Lists = 3;
    private const int RecordsPerClient = 4;
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan _retryAfter = TimeSpan.FromMilliseconds(200);

    private int _turn;

    public async Task RunAsync()
    {
        _turn = index;
        var random = new Random(index);
        var player = await InitializeAsync();
        for (var list = 0; list < Lists; list++)
        {
            var steps = Enumerable.Range(0, random.Next(1, 4)).Select(i =>
                (Name: $"L{random.Next(1, 20):000}", Count: random.Next(1, 4), Seconds: random.Next(5, 90), Status: random.Next(0, 2))).ToList();
            var json = JsonSerializer.Serialize(steps.Select(s => new { stepName = s.Name, stepCount = s.Count, stepDuration = s.Seconds, status = s.Status }));
            var attempts = steps.Sum(s => s.Count);
            Interlocked.Add(ref stats.AttemptsSent, attempts);
            while (true)
            {
                var (status, code) = await PostAsync("updatePlayerProgress", ("playerId", player), ("progress", json));
                if (status == 0)
                {
                    // No answer: it may have been stored, and the resend then counts it again.
                    Interlocked.Add(ref stats.AttemptsResentAfterLostAnswers, attempts);
                }
                if (status != 0 && code != -1)
                {
                    break;
                }
                await Task.Delay(_retryAfter);
            }
        }

        var records = Enumerable.Range(0, RecordsPerClient)
            .Select(r => new { k = $"{index}-{r}", d = 30, i = """{"impressionDataList":[]}""" }).ToList();
        Interlocked.Add(ref stats.RecordsSent, records.Count);
        var sessionData = JsonSerializer.Serialize(new { impressionDataList = records });
        while ((await PostAsync("updateSessionData", ("playerId", player), ("sessionData", sessionData))).Status != 200)
        {
            await Task.Delay(_retryAfter);
        }
        var keys = string.Join(',', records.Select(r => r.k));
        while ((await PostAsync("updateSessionDataSuccess", ("keys", keys))).Status != 200)
        {
            await Task.Delay(_retryAfter);
        }
    }

    private async Task<string> InitializeAsync()
    {
        while (true)
        {
            var (status, _, body) = await SendAsync("initialize", ("platform", "2"), ("environment", "3"),
                ("deviceId", $"load-device-{index:000000}"), ("userAge", "0"), ("lang", "English"), ("deviceModel", "Pixel 8"),
                ("deviceOs", "Android OS 14"), ("clientVersion", "1.0"));
            if (status == 200 && body is not null)
            {
                using var answer = JsonDocument.Parse(body);
                return answer.RootElement.GetProperty("playerId").GetInt64().ToString(CultureInfo.InvariantCulture);
            }
            await Task.Delay(_retryAfter);
        }
    }

    private async Task<(int Status, int Code)> PostAsync(string endpoint, params (string, string)[] fields)
    {
        var (status, code, _) = await SendAsync(endpoint, fields);
        return (status, code);
    }

    /// <summary>One request: its status (0 when no answer came), its return code and its body.</summary>
    private async Task<(int Status, int Code, string? Body)> SendAsync(string endpoint, params (string Name, string Value)[] fields)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("clientApiVersion", "1.2"), new("secretKey", Secret), new("gameId", GameId.ToString(CultureInfo.InvariantCulture)),
        };
        form.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        var url = trackers[_turn++ % trackers.Count] + "/" + endpoint;
        var started = Stopwatch.GetTimestamp();
        using var cancel = new CancellationTokenSource(_timeout);
        try
        {
            using var response = await http.PostAsync(url, new FormUrlEncodedContent(form), cancel.Token);
            var body = await response.Content.ReadAsStringAsync(cancel.Token);
            var status = (int)response.StatusCode;
            var code = -1;
            try
            {
                using var answer = JsonDocument.Parse(body);
                code = answer.RootElement.GetProperty("ServerReturnCode").GetInt32();
            }
            catch (JsonException)
            {
                // Not an answer the client can read: it sends again, as for -1.
            }
            stats.Answered(Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                status == 200 ? LoadStats.Outcome.Ok : status is 429 or 503 ? LoadStats.Outcome.Refused : LoadStats.Outcome.Error);
            return (status, code, body);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            stats.Answered(Stopwatch.GetElapsedTime(started).TotalMilliseconds, LoadStats.Outcome.NoAnswer);
            return (0, -1, null);
        }
    }
}
