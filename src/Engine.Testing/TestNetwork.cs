using Quillmoor.Engine.Networking;

namespace Quillmoor.Engine.Testing;

/// <summary>
/// Web requests for a <see cref="TestHost"/> without wall-clock waits: installs a <see cref="WebTransport"/> whose
/// time-outs run on a <see cref="ManualTimeProvider"/> moved with the frames, and steps frames only once every
/// request under way has been answered or is being held by a stub server. A request's fate is thus decided
/// by frames, never by how fast the machine is.
/// </summary>
public sealed class TestNetwork : IDisposable
{
    /// <summary>How long to wait for the network to settle before a frame; reached only when something is broken.</summary>
    public static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(30);

    private readonly TestHost _host;
    private readonly List<StubHttpServer> _stubs = new();
    private readonly List<IRequestHolder> _holders = new();
    private readonly SemaphoreSlim _changed = new(0);
    private readonly Action _signal;

    /// <summary>Installs a transport with a manual clock on <paramref name="host"/>.</summary>
    public TestNetwork(TestHost host)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _signal = () => _changed.Release();
        Transport = new WebTransport(Clock);
        Transport.InFlightChanged += _signal;
        WebTransport.Install(Transport);
    }

    /// <summary>The clock the time-outs run on; it moves with every stepped frame.</summary>
    public ManualTimeProvider Clock { get; } = new();

    /// <summary>The installed transport.</summary>
    public WebTransport Transport { get; }

    /// <summary>Starts a stub server whose held requests count as settled.</summary>
    public StubHttpServer StartStub(Func<StubRequest, StubReply> handler)
    {
        var stub = new StubHttpServer(handler);
        stub.Changed += _signal;
        _stubs.Add(stub);
        return stub;
    }

    /// <summary>Counts the requests <paramref name="holder"/> holds as settled, like those of a stub server.</summary>
    public void Watch(IRequestHolder holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        holder.Changed += _signal;
        _holders.Add(holder);
    }

    /// <summary>Waits until every request under way is answered or held by a stub; throws after <see cref="SettleLimit"/>.</summary>
    public void Settle()
    {
        var deadline = DateTime.UtcNow + SettleLimit;
        while (!IsSettled())
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_changed.Wait(left))
            {
                if (IsSettled())
                    return;
                throw new TimeoutException($"The network did not settle: {Transport.InFlightCount} request(s) still under way.");
            }
        }
    }

    /// <summary>Settles, moves the clock by <paramref name="delta"/> (firing time-outs), settles again, runs one frame.</summary>
    public void Step(float delta = TestHost.DefaultDelta)
    {
        Settle();
        Clock.Advance(TimeSpan.FromSeconds(delta));
        Settle();
        _host.Step(delta);
    }

    /// <summary>Steps frames until the condition holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 2_000, float delta = TestHost.DefaultDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step(delta);
        }
        return condition();
    }

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public void StepFrames(int frames, float delta = TestHost.DefaultDelta)
    {
        for (int i = 0; i < frames; i++)
            Step(delta);
    }

    /// <summary>Steps frames covering <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds, float delta = TestHost.DefaultDelta)
    {
        int frames = (int)MathF.Round(seconds / delta);
        StepFrames(frames, delta);
    }

    private bool IsSettled()
    {
        int held = 0;
        foreach (var stub in _stubs)
            held += stub.HeldCount;
        foreach (var holder in _holders)
            held += holder.HeldCount;
        // A request given up stays unsettled until it has finished, even while a stub still counts it as held.
        return Transport.GivingUpCount == 0 && Transport.InFlightCount <= held;
    }

    /// <summary>Stops the stubs.</summary>
    public void Dispose()
    {
        foreach (var stub in _stubs)
        {
            stub.Changed -= _signal;
            stub.Dispose();
        }
        _stubs.Clear();
        foreach (var holder in _holders)
            holder.Changed -= _signal;
        _holders.Clear();
        Transport.InFlightChanged -= _signal;
    }
}
