/*
 * Tests the static connection controller against a platform whose reachability each test sets by
 * hand. Initialize reads the state at once and starts a poll that repeats about every second; a
 * changed state goes out through StatusChanged, which the tests collect in _reports. HasConnection
 * can also be written directly and then follows the same change-only rule. The controller is
 * static, so the tests count on a new TestHost leaving it without a connection.
 */
using Quillmoor.Engine.Platform;
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Utils;

namespace Quillmoor.Sdk.Tests.Utils;

public sealed class InternetConnectionControllerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<bool> _reports = new();

    /// <summary>
    /// Subscribes before any test calls Initialize, which reports immediately. The host field is
    /// initialised earlier still, so the subscription is made on a running host.
    /// </summary>
    public InternetConnectionControllerTests() => InternetConnectionController.StatusChanged += _reports.Add;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void InitializeReadsTheReachabilityAtOnce()
    {
        Assert.False(InternetConnectionController.HasConnection);
        InternetConnectionController.Initialize();
        Assert.True(InternetConnectionController.HasConnection);
        // No step has run, so the report came from Initialize itself and not from the poll.
        Assert.Equal([true], _reports);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, InternetConnectionController.InternetReachability);
    }

    [Fact]
    public void StartingOfflineReportsNothingUntilTheConnectionComes()
    {
        _host.Platform.Reachability = NetworkReachability.NotReachable;
        InternetConnectionController.Initialize();
        // Several polls pass, yet false matches the starting state, so there is no change to
        // report.
        _host.StepSeconds(3f);
        Assert.Empty(_reports);
        _host.Platform.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // Slightly more than one polling interval, so that a poll falls inside it.
        _host.StepSeconds(1.02f);
        Assert.Equal([true], _reports);
    }

    [Fact]
    public void LosingTheConnectionIsReportedWithinASecond()
    {
        InternetConnectionController.Initialize();
        // Moves the loss to the middle of an interval; the 1.02 seconds below cover a whole one
        // from any point.
        _host.StepSeconds(0.5f);
        _host.Platform.Reachability = NetworkReachability.NotReachable;
        _host.StepSeconds(1.02f);
        Assert.Equal([true, false], _reports);
        Assert.False(InternetConnectionController.HasConnection);
    }

    [Fact]
    public void SwitchingFromWifiToMobileDataChangesOnlyTheReachability()
    {
        InternetConnectionController.Initialize();
        _host.Platform.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        _host.StepSeconds(2f);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, InternetConnectionController.InternetReachability);
        // Both networks count as a connection, so HasConnection stays true and the single report
        // is the one from Initialize.
        Assert.Equal([true], _reports);
    }

    [Fact]
    public void PollingGoesOnWhileTheGameIsPaused()
    {
        InternetConnectionController.Initialize();
        // Stops game time, so the poll can only notice the loss if it counts real time.
        _host.TimeScale = 0f;
        _host.Platform.Reachability = NetworkReachability.NotReachable;
        _host.StepSeconds(1.1f);
        Assert.False(InternetConnectionController.HasConnection);
    }

    [Fact]
    public void AQueuedActionRunsOnceOnTheFirstReportOfAConnection()
    {
        _host.Platform.Reachability = NetworkReachability.NotReachable;
        InternetConnectionController.Initialize();
        int runs = 0;
        InternetConnectionController.DoAfterConnectionAvailable(() => runs++);
        // Writes the value already held. That raises no report, so the queued action must stay
        // queued.
        InternetConnectionController.HasConnection = false;
        Assert.Equal(0, runs);

        _host.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _host.StepSeconds(1.02f);
        Assert.Equal(1, runs);
        _host.Platform.Reachability = NetworkReachability.NotReachable;
        _host.StepSeconds(1f);
        _host.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _host.StepSeconds(1f);
        // The action left the queue when it ran, so a later return of the connection does not run
        // it again.
        Assert.Equal(1, runs);
    }

    [Fact]
    public void WithAConnectionTheActionRunsAtOnce()
    {
        InternetConnectionController.Initialize();
        int runs = 0;
        InternetConnectionController.DoAfterConnectionAvailable(() => runs++);
        // Runs inside the call; no step is needed.
        Assert.Equal(1, runs);
    }

    [Fact]
    public void WritingTheSameStateRaisesNothingAndASecondInitializeDoesNothing()
    {
        InternetConnectionController.HasConnection = false;
        Assert.Empty(_reports);
        InternetConnectionController.HasConnection = true;
        InternetConnectionController.HasConnection = true;
        Assert.Equal([true], _reports);

        InternetConnectionController.Initialize();
        InternetConnectionController.Initialize();
        // One coroutine means that the second Initialize did not start a second poll, which would
        // double the work.
        Assert.Single(ZettaCoroutine.CoroutineController.Coroutines);
    }
}
