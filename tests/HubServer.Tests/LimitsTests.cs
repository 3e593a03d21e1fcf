/*
 * Checks which requests the hub turns away and that legitimate ones still get through. One group
 * covers the body: its declared size, its content type, and the largest session list that must
 * still fit. Another lowers the concurrency or per-player limits in the options, fills them, and
 * compares endpoints that are refused with endpoints that pass. The rate test depends on the hub's
 * clock, which moves only when the test moves it. The last test checks that player ids cannot be
 * derived from one another.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quillmoor.HubServer.Faults;

namespace Quillmoor.HubServer.Tests;

/// <summary>Body cap, load limits and player ids: what a stranger with the shipped game key cannot do.</summary>
public sealed class LimitsTests
{
    [Fact]
    public async Task ABodyDeclaredOverTheCapIsRefusedBeforeAByteOfItIsRead()
    {
        await using var hub = await TestHub.StartAsync();
        // A bare socket lets the test announce a length and then send no body, which HttpClient
        // would not do.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, hub.Server.Port);
        var stream = tcp.GetStream();
        // A gigabyte announced and none sent: an answer can only come from the headers alone.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            "POST /tracker/updateSessionData HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
            "Content-Length: 1073741824\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var answer = new StringBuilder();
        string? line;
        do
        {
            line = await reader.ReadLineAsync();
            answer.AppendLine(line);
        }
        while (line is not null && !line.Contains("ServerReturnCode", StringComparison.Ordinal));

        Assert.StartsWith("HTTP/1.1 413", answer.ToString());
        Assert.Contains("\"ServerReturnCode\":6", answer.ToString());
        Assert.Contains($"limit of {8 * 1024 * 1024} bytes", answer.ToString());
    }

    [Fact]
    public async Task TheLargestSessionBacklogFitsUnderTheCap()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        var p = player.ToString(CultureInfo.InvariantCulture);
        // Each record's key number is 30 above the last (1797588000, 1797588030 and so on), so no
        // two of the MaxRecords records share a key.
        var records = Enumerable.Range(0, Endpoints.SessionEndpoints.MaxRecords)
            .Select(i => $$"""{"k":"{{p}}_{{1_797_588_000 + i * 30}}","d":30,"i":"{}"}""");
        var form = TestHub.Form(("playerId", p), ("sessionData", "{\"impressionDataList\":[" + string.Join(',', records) + "]}"));

        var reply = await hub.PostAsync("updateSessionData", form);

        // The reply text is the failure message, so a refusal shows the server's own reason.
        Assert.True(reply.Status == HttpStatusCode.OK, reply.Text);
        Assert.Equal(Endpoints.SessionEndpoints.MaxRecords, reply["storedRecords"].GetInt32());
    }

    [Theory]
    [InlineData("multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=\"gameId\"\r\n\r\n7\r\n--x--\r\n")]
    [InlineData("application/json", "{}")]
    [InlineData("text/plain", "gameId=7")]
    public async Task OnlyUrlEncodedFormsAreRead(string contentType, string body)
    {
        await using var hub = await TestHub.StartAsync();
        using var content = new StringContent(body);
        // StringContent sets a text/plain type by itself, so the type under test has to replace
        // it.
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);

        var reply = await hub.SendAsync("updatePlayerProgress", content);

        Assert.Equal((HttpStatusCode.UnsupportedMediaType, 6), (reply.Status, reply.Code));
    }

    [Fact]
    public async Task PastTheConcurrentLimitRetriedEndpointsAreAskedToComeBackAndOthersPass()
    {
        await using var hub = await TestHub.StartAsync(options =>
        {
            // The fault mode is needed to park one request, which then occupies the single slot
            // for as long as the test wants.
            options.FaultsEnabled = true;
            options.MaxConcurrentRequests = 1;
        });
        var player = await hub.InitializeAsync();
        hub.Server.Faults.Arm("updatePlayerProgress", 1, new HubFault(HubFaultKind.Delay));
        var held = new TaskCompletionSource();
        // The event is raised again when the request is let go, so a plain SetResult would throw
        // the second time.
        hub.Server.Faults.HeldChanged += () => held.TrySetResult();
        var first = hub.PostAsync("updatePlayerProgress", TestHub.ProgressForm(player));
        await held.Task;

        var refused = await hub.PostAsync("updatePlayerProgress", TestHub.ProgressForm(player));
        // Never resent by their clients, so never refused for load.
        var payment = await hub.PostAsync("payment", EndpointTests.ValidForm("payment", player));
        // The first request can finish only after this, so it is awaited further down and not
        // before.
        hub.Server.Faults.ReleaseHeld();

        Assert.Equal((HttpStatusCode.ServiceUnavailable, -1), (refused.Status, refused.Code));
        Assert.Equal(0, payment.Code);
        Assert.Equal(0, (await first).Code);
        // One step in all: the held request was stored once and the refused one left nothing.
        Assert.Equal(1, hub.Server.Store.ProgressOf(player).Single().StepCount);
    }

    [Theory]
    [InlineData("updatePlayerProgress", true)]
    [InlineData("updatePlayerPushAttributes", true)]
    [InlineData("updateSession", false)]
    [InlineData("updatePlayerAbTestAttributes", false)]
    public async Task APlayerPastItsRateIsAskedToComeBackWhereItsClientRetries(string endpoint, bool limited)
    {
        await using var hub = await TestHub.StartAsync(options =>
        {
            // Two requests may come at once and 60 a minute gives back one a second. With the
            // clock still, the third is over the limit; one second later there is room for exactly
            // one more.
            options.PlayerBurst = 2;
            options.PlayerRequestsPerMinute = 60;
        });
        var player = await hub.InitializeAsync();
        var form = EndpointTests.ValidForm(endpoint, player);
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(0, (await hub.PostAsync(endpoint, form)).Code);
        }

        var third = await hub.PostAsync(endpoint, form);
        // A second player gets through at the same moment, so the allowance is counted per player.
        var other = await hub.PostAsync(endpoint, EndpointTests.ValidForm(endpoint, await hub.InitializeAsync("device-2")));
        hub.Clock.Now += TimeSpan.FromSeconds(1);
        var later = await hub.PostAsync(endpoint, form);

        // Endpoints that are not limited must answer the third request normally, not merely with
        // another error.
        Assert.Equal(limited ? (HttpStatusCode.TooManyRequests, -1) : (HttpStatusCode.OK, 0), (third.Status, third.Code));
        Assert.Equal((0, 0), (other.Code, later.Code));
    }

    [Fact]
    public async Task PlayerIdsTellNothingOfEachOther()
    {
        await using var hub = await TestHub.StartAsync();
        var ids = new List<long>();
        for (var i = 0; i < 8; i++)
        {
            ids.Add(await hub.InitializeAsync("device-" + i.ToString(CultureInfo.InvariantCulture)));
        }

        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Drawn from the whole positive 64-bit range: all eight below 2^40 would happen about once in 2^184.
        Assert.Contains(ids, id => id > 1L << 40);
        Assert.All(ids, id => Assert.True(id > 0));
        foreach (var id in ids)
        {
            // An id one above a real one must be unknown, so a client cannot reach another player
            // by counting up from its own.
            var neighbours = await hub.PostAsync("updatePlayerProgress", TestHub.ProgressForm(id + 1));
            Assert.Equal(5, neighbours.Code);
        }
    }
}
