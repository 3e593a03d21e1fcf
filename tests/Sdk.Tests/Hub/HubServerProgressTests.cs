using Quillmoor.Sdk.Hub;
using ZettaCoroutine;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>Progress against the real tracker, with the server going away and coming back in between.</summary>
public sealed class HubServerProgressTests : IDisposable
{
    private readonly TestHubServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void EverythingFinishedArrivesOnceThroughAServerOutage()
    {
        using var bed = new HubTestBed();
        bed.AddController(_server.TrackerUrl);
        bed.StepUntilReady();
        long player = ZetHub.PlayerId;
        var progress = ZetHub.PlayerProgress!;
        var expected = new Dictionary<(string, int), (int Count, int Duration)>();
        void Expect(string name, int status, int seconds)
        {
            expected.TryGetValue((name, status), out var sum);
            expected[(name, status)] = (sum.Count + 1, sum.Duration + seconds);
        }

        bool Drained() => progress.FinalizedSteps.Count == 0 && progress.WaitingSteps.Count == 0
                          && !CoroutineController.IsCoroutineRunning(ZetHubPlayerProgress.SendProgressKey);

        bed.Net.StepSeconds(1f);
        progress.StartProgress();
        Expect("GameStart", 1, 1);
        // Attempts of levels 1 to 3, the server stopped during the middle ones.
        (int Seconds, int Status, bool ServerUp)[] attempts =
            [(4, 0, true), (6, 1, true), (3, 0, false), (5, 0, false), (7, 2, false), (2, 1, true), (8, 0, true)];
        foreach (var (seconds, status, serverUp) in attempts)
        {
            if (serverUp && !_server.IsRunning)
                _server.Start();
            if (!serverUp && _server.IsRunning)
            {
                Assert.True(bed.Net.StepUntil(Drained, 100));
                _server.Stop();
            }
            int level = ZetHubPlayerProgress.Level;
            progress.StartProgress();
            bed.Net.StepSeconds(seconds);
            progress.StopProgress(status);
            Expect(ZetHubPlayerProgress.StepNameOf(level), status == 1 ? 1 : 0, seconds);
        }
        Assert.True(bed.Net.StepUntil(Drained, 1500), "progress never drained");

        var stored = _server.Store.ProgressOf(player)
            .GroupBy(s => (s.StepName, s.Status))
            .ToDictionary(g => g.Key, g => (Count: g.Sum(s => s.StepCount), Duration: (int)g.Sum(s => s.StepDuration)));
        Assert.Equal(expected.OrderBy(e => e.Key), stored.OrderBy(e => e.Key));
        Assert.Contains(bed.Errors, e => e.Contains("UpdatePlayerProgress REJECTED! responseCode: 0", StringComparison.Ordinal));
        Assert.Equal(4, ZetHubPlayerProgress.Level);
    }
}
