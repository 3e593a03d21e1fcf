using Quillmoor.Engine.Networking;

namespace Quillmoor.Engine.Tests.Networking;

public sealed class WebTransportTests
{
    /// <summary>A clock that cannot make timers, so a request with a time-out fails before it is sent.</summary>
    private sealed class NoTimersClock : TimeProvider
    {
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
            throw new NotSupportedException("no timers on this clock");
    }

    [Fact]
    public async Task AnUnforeseenFaultStillEndsTheRequestWithItsError()
    {
        using var transport = new WebTransport(new NoTimersClock());

        // Bounded only so that a regression fails instead of hanging the run; the answer comes at once.
        var result = await transport.PostAsync("http://127.0.0.1:9/", [], timeoutSeconds: 5, expectContinue: false, chunked: false)
            .WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(0, result.StatusCode);
        Assert.Contains("no timers on this clock", result.Error);
        Assert.Equal("", result.Body);
    }
}
