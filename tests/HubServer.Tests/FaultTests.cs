/*
 * Starts a hub server for each test, arms faults on it directly or over HTTP, then checks both the
 * answer and the number of progress steps in the store. Comparing the two shows whether a fault
 * struck before or after the write. Tests that hold a request follow the server's held count
 * through HeldAsync rather than sleeping. Such a wait has to be created before the request or
 * cancellation that changes the count. The armed count matters too: once that many requests have
 * failed, the next one must succeed.
 */
using System.Globalization;
using System.Net;
using Quillmoor.HubServer.Faults;
using Quillmoor.HubServer.Protocol;

namespace Quillmoor.HubServer.Tests;

/// <summary>The fault mode: armed faults fail the next requests of an endpoint, and nothing else.</summary>
public sealed class FaultTests
{
    /// <summary>
    /// Sums StepCount over the player's rows, so a repeat that only raises a row's count is still
    /// seen; no rows give 0.
    /// </summary>
    private static int StoredCount(TestHub hub, long player) =>
        hub.Server.Store.ProgressOf(player).Sum(step => step.StepCount);

    /// <summary>Completes when the server holds <paramref name="count"/> requests; no clock involved.</summary>
    private static Task HeldAsync(HubFaults faults, int count)
    {
        // Without this option the test code after the await could run inside the server's
        // HeldChanged callback, on the thread that raised it.
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Check()
        {
            if (faults.HeldCount == count)
            {
                // The event and the direct call below can both see the wanted count, and a second
                // SetResult would throw.
                reached.TrySetResult();
            }
        }
        // Subscribing comes before the first check; the other way round, a change between the two
        // would be missed and the task would never complete.
        faults.HeldChanged += Check;
        Check();
        return reached.Task;
    }

    [Fact]
    public async Task TheFaultModeIsOffUnlessEnabled()
    {
        await using var hub = await TestHub.StartAsync();
        // With default options arming throws, and the admin route below answers 404 as if it did
        // not exist.
        Assert.Throws<InvalidOperationException>(() => hub.Server.Faults.Arm("updatePlayerProgress", 1, new HubFault(HubFaultKind.Status)));
        var (status, _, _) = await hub.GetAsync("/admin/faults");
        Assert.Equal(HttpStatusCode.NotFound, status);
    }

    /// <summary>
    /// The last value is how many of the two failed requests still reach the store: none when the
    /// fault comes before the write, both when it comes after.
    /// </summary>
    [Theory]
    [InlineData(500, false, 0)]
    [InlineData(503, false, 0)]
    [InlineData(404, false, 0)]
    [InlineData(500, true, 2)]
    public async Task AStatusFaultAnswersTheNextRequestsOfItsEndpointOnly(int code, bool afterStore, int storedDuringFaults)
    {
        await using var hub = await TestHub.StartAsync(options => options.FaultsEnabled = true);
        var player = await hub.InitializeAsync();
        hub.Server.Faults.Arm("updatePlayerProgress", 2, new HubFault(HubFaultKind.Status, code, afterStore));

        // Another endpoint is called while both faults are pending; it must succeed and leave them
        // for the loop below.
        Assert.Equal(0, (await hub.PostAsync("updatePlayerPushAttributes", EndpointTests.ValidForm("updatePlayerPushAttributes", player))).Code);
        for (var i = 0; i < 2; i++)
        {
            var failed = await hub.PostAsync("updatePlayerProgress", TestHub.ProgressForm(player));
            Assert.Equal(((HttpStatusCode)code, -1), (failed.Status, failed.Code));
        }
        Assert.Equal(storedDuringFaults, StoredCount(hub, player));
        Assert.Equal(0, (await hub.PostAsync("updatePlayerProgress", TestHub.ProgressForm(player))).Code);
        // The two faults are used up, so this step is stored normally: 0 + 1 = 1, or 2 + 1 = 3
        // when the failed requests were stored too.
        Assert.Equal(storedDuringFaults + 1, StoredCount(hub, player));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public async Task AMalformedBodyIsA200NoClientCanRead(bool afterStore, int stored)
    {
        await using var hub = await TestHub.StartAsync(options => options.FaultsEnabled = true);
        var player = await hub.InitializeAsync();
        // This has to follow InitializeAsync, because a fault for any endpoint would otherwise be
        // spent on the initialize request.
        hub.Server.Faults.Arm(HubFaults.AnyEndpoint, 1, new HubFault(HubFaultKind.Malformed, AfterStore: afterStore));

        // The raw call hands back the text unparsed, which is needed for a body that is
        // deliberately not JSON.
        var (status, text) = await hub.RawPostAsync("updatePlayerProgress", TestHub.ProgressForm(player));

        Assert.Equal((HttpStatusCode.OK, HubPipeline.MalformedBody), (status, text));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => System.Text.Json.JsonDocument.Parse(text));
        Assert.Equal(stored, StoredCount(hub, player));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public async Task ADelayedRequestIsHeldUntilTheClientGivesUp(bool afterStore, int stored)
    {
        await using var hub = await TestHub.StartAsync(options => options.FaultsEnabled = true);
        var player = await hub.InitializeAsync();
        hub.Server.Faults.Arm("updatePlayerProgress", 1, new HubFault(HubFaultKind.Delay, AfterStore: afterStore));
        using var giveUp = new CancellationTokenSource();

        var held = HeldAsync(hub.Server.Faults, 1);
        var request = hub.RawPostAsync("updatePlayerProgress", TestHub.ProgressForm(player), giveUp.Token);
        await held;
        Assert.False(request.IsCompleted);
        // Created while the count is still 1, so it completes on the drop to 0 and not at once.
        var released = HeldAsync(hub.Server.Faults, 0);
        giveUp.Cancel(); // what the client's time-out does
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => request);
        // The client's exception says nothing of the server's side, so the store is read only
        // after the server has let the request go.
        await released;

        Assert.Equal(stored, StoredCount(hub, player));
        Assert.Equal(0, (await hub.PostAsync("updatePlayerProgress", TestHub.ProgressForm(player))).Code);
    }

    [Fact]
    public async Task AReleasedRequestGoesOnAndIsStoredOnce()
    {
        await using var hub = await TestHub.StartAsync(options => options.FaultsEnabled = true);
        var player = await hub.InitializeAsync();
        hub.Server.Faults.Arm("updatePlayerProgress", 1, new HubFault(HubFaultKind.Delay));

        var held = HeldAsync(hub.Server.Faults, 1);
        var request = hub.RawPostAsync("updatePlayerProgress", TestHub.ProgressForm(player));
        await held;
        // The fault leaves AfterStore out, so the request is held ahead of its write and nothing
        // is stored yet.
        Assert.Equal(0, StoredCount(hub, player));
        hub.Server.Faults.ReleaseHeld();

        Assert.Equal(HttpStatusCode.OK, (await request).Status);
        Assert.Equal(1, StoredCount(hub, player));
    }

    [Fact]
    public async Task StoppingTheServerEndsHeldRequestsWithoutAnAnswer()
    {
        // Not an await using: the test stops the server itself and disposes the hub last, after
        // the pending request has failed.
        var hub = await TestHub.StartAsync(options => options.FaultsEnabled = true);
        var player = await hub.InitializeAsync();
        hub.Server.Faults.Arm("updatePlayerProgress", 1, new HubFault(HubFaultKind.Delay));
        var held = HeldAsync(hub.Server.Faults, 1);
        var request = hub.RawPostAsync("updatePlayerProgress", TestHub.ProgressForm(player));
        await held;

        await hub.Server.StopAsync();

        await Assert.ThrowsAsync<HttpRequestException>(() => request);
        await hub.DisposeAsync();
    }

    [Fact]
    public async Task FaultsAreArmedAndClearedOverHttpFromThisMachine()
    {
        await using var hub = await TestHub.StartAsync(options => options.FaultsEnabled = true);
        var player = await hub.InitializeAsync();
        // Bypassing any system proxy keeps the request a direct one to this machine.
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        var faultsUrl = new Uri(hub.Server.BaseAddress, "/admin/faults");
        using var bad = await http.PostAsync(faultsUrl, new FormUrlEncodedContent([new("endpoint", "payment"), new("kind", "explode")]));
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);

        using var armed = await http.PostAsync(faultsUrl, new FormUrlEncodedContent(
            [new("endpoint", "updatePlayerProgress"), new("kind", "status"), new("status", "502"), new("count", "3")]));
        Assert.Equal(HttpStatusCode.OK, armed.StatusCode);
        // A count of 3 shows up as three armed entries; the next request uses one, which leaves
        // two for the clear call to remove.
        Assert.Equal(3, hub.Server.Faults.Armed.Count);
        Assert.Equal(HttpStatusCode.BadGateway, (await hub.PostAsync("updatePlayerProgress", TestHub.ProgressForm(player))).Status);

        using var cleared = await http.PostAsync(new Uri(hub.Server.BaseAddress, "/admin/faults/clear"), null);
        Assert.Contains("\"armed\":[]", await cleared.Content.ReadAsStringAsync());
        Assert.Equal(0, (await hub.PostAsync("updatePlayerProgress", TestHub.ProgressForm(player))).Code);
    }
}
