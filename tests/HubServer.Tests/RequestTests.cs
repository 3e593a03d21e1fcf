/*
 * Checks the rules applied to a request before any endpoint's own work: which bodies count as a
 * form, which common fields must be present and valid, and which paths and methods exist. The
 * tests send deliberately wrong requests to a fresh hub and compare two things, the code in the
 * JSON body and the HTTP status, because several faults share one and differ in the other. The
 * last tests cover the configurable base path, keeping secrets out of the log, and a server
 * without games.
 */
using System.Net;
using System.Text;

namespace Quillmoor.HubServer.Tests;

/// <summary>What every endpoint shares: the form itself, the common fields and the game's credentials.</summary>
public sealed class RequestTests
{
    /// <summary>
    /// The codes separate the faults: 1 for a missing field, 2 for a malformed or repeated one, 3
    /// for a well-formed but unsupported version, 4 for an unknown game or wrong secret. So "1,2"
    /// gives 2 while "1.3" gives 3, and 99999999999, too large for 32 bits, gives 2 while game 8
    /// gives 4. An empty secret counts as malformed, not missing.
    /// </summary>
    [Theory]
    [InlineData("-clientApiVersion", 1, HttpStatusCode.BadRequest)]
    [InlineData("-secretKey", 1, HttpStatusCode.BadRequest)]
    [InlineData("-gameId", 1, HttpStatusCode.BadRequest)]
    [InlineData("clientApiVersion=1,2", 2, HttpStatusCode.BadRequest)]
    [InlineData("clientApiVersion=1.3", 3, HttpStatusCode.BadRequest)]
    [InlineData("clientApiVersion=2", 3, HttpStatusCode.BadRequest)]
    [InlineData("gameId=seven", 2, HttpStatusCode.BadRequest)]
    [InlineData("gameId=99999999999", 2, HttpStatusCode.BadRequest)]
    [InlineData("gameId=8", 4, HttpStatusCode.Forbidden)]
    [InlineData("secretKey=s3cret-kez", 4, HttpStatusCode.Forbidden)]
    [InlineData("secretKey=", 2, HttpStatusCode.BadRequest)]
    [InlineData("+secretKey=s3cret-key", 2, HttpStatusCode.BadRequest)]
    public async Task BadCommonFieldsAreRefusedOnEveryEndpoint(string edit, int code, HttpStatusCode status)
    {
        await using var hub = await TestHub.StartAsync();
        foreach (var endpoint in EndpointTests.All)
        {
            // The form holds only the common fields, so endpoints that need more must still answer
            // with the common fault, which means these checks come first.
            var reply = await hub.PostAsync(endpoint, FormEdit.Apply(TestHub.Form(), edit));
            Assert.Equal((code, status), (reply.Code, reply.Status));
            Assert.True(reply.Has("message"));
        }
    }

    /// <summary>
    /// An empty body with the form content type is a valid form without fields, so it gets code 1
    /// for a missing field and not code 6.
    /// </summary>
    [Theory]
    [InlineData("application/json", "{}", 6, HttpStatusCode.UnsupportedMediaType)]
    [InlineData("text/plain", "gameId=7", 6, HttpStatusCode.UnsupportedMediaType)]
    [InlineData("application/x-www-form-urlencoded", "", 1, HttpStatusCode.BadRequest)]
    public async Task ABodyThatIsNotAUsableFormGetsAJsonRefusal(string contentType, string body, int code, HttpStatusCode status)
    {
        await using var hub = await TestHub.StartAsync();
        var reply = await hub.SendAsync("initialize", new StringContent(body, Encoding.UTF8, contentType));
        Assert.Equal((code, status), (reply.Code, reply.Status));
    }

    [Fact]
    public async Task ARequestWithoutABodyGetsAJsonRefusal()
    {
        await using var hub = await TestHub.StartAsync();
        var reply = await hub.SendAsync("initialize", null);
        Assert.Equal((6, HttpStatusCode.UnsupportedMediaType), (reply.Code, reply.Status));
    }

    [Fact]
    public async Task TooManyFieldsAndTooLargeBodiesAreRefusedInJson()
    {
        await using var hub = await TestHub.StartAsync(options => options.MaxRequestBodySize = 64 * 1024);
        var many = TestHub.Form();
        // The added fields take at most 8 bytes each, under 9 KB in total and far below the 64 KB
        // limit, so it is their number that is refused.
        many.AddRange(Enumerable.Range(0, 1100).Select(i => new KeyValuePair<string, string>("f" + i, "1")));
        var tooMany = await hub.PostAsync("initialize", many);
        Assert.Equal((6, HttpStatusCode.BadRequest), (tooMany.Code, tooMany.Status));

        // 100,000 characters exceed the 65,536 byte limit. The code is 6 again, and only status
        // 413 tells this case from the previous one.
        var large = await hub.PostAsync("initialize", TestHub.Form(("deviceId", new string('x', 100_000))));
        Assert.Equal((6, HttpStatusCode.RequestEntityTooLarge), (large.Code, large.Status));
    }

    /// <summary>
    /// A known path with the wrong method answers 404 like an unknown path, not 405, and an
    /// endpoint name without the base path is unknown too.
    /// </summary>
    [Theory]
    [InlineData("POST", "tracker/unknown")]
    [InlineData("GET", "tracker/initialize")]
    [InlineData("PUT", "tracker/payment")]
    [InlineData("POST", "initialize")]
    public async Task UnknownPathsAndMethodsGetCode7(string method, string path)
    {
        await using var hub = await TestHub.StartAsync();
        // Bypasses any system proxy so that the request goes straight to the local server.
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        using var request = new HttpRequestMessage(new HttpMethod(method), hub.Server.BaseAddress + path)
        {
            Content = new FormUrlEncodedContent(TestHub.Form()),
        };
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Contains("\"ServerReturnCode\":7", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task TheBasePathIsASetting()
    {
        // The setting has no leading slash and a trailing one; the URL must come out as "/hub/v1",
        // and initialize must work beneath it.
        await using var hub = await TestHub.StartAsync(options => options.BasePath = "hub/v1/");
        Assert.EndsWith("/hub/v1", hub.Server.TrackerUrl);
        await hub.InitializeAsync();
    }

    [Fact]
    public async Task SecretKeysNeverReachTheLog()
    {
        await using var hub = await TestHub.StartAsync();
        await hub.InitializeAsync();
        await hub.PostAsync("initialize", FormEdit.Apply(TestHub.Form(), "secretKey=wrong-secret-value"));
        // Without this check an empty log would satisfy the two assertions that follow.
        Assert.NotEmpty(hub.Log.Lines);
        Assert.DoesNotContain(TestHub.Secret, hub.Log.All);
        Assert.DoesNotContain("wrong-secret-value", hub.Log.All);
    }

    [Fact]
    public async Task WithNoGameConfiguredEveryRequestIsRefusedAndTheLogSaysWhy()
    {
        // The server still starts without games. Clients get the same refusal as for an unknown
        // game, so the log is where the operator learns the cause.
        await using var hub = await TestHub.StartAsync(options => options.Games.Clear());
        var reply = await hub.PostAsync("initialize", TestHub.Form(TestHub.DeviceFields()));
        Assert.Equal((4, HttpStatusCode.Forbidden), (reply.Code, reply.Status));
        Assert.Contains(hub.Log.Lines, line => line.Level == LogLevel.Error && line.Text.Contains("No game is configured"));
    }
}
