using Quillmoor.App;
using Quillmoor.Engine.Networking;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Quillmoor.Tests;

/// <summary>
/// Frames of the game scene that wait for the web answers under way before each frame. Headless frames run far
/// faster than the network answers, so a start-up that waits on the backend would otherwise depend on the machine's load.
/// </summary>
internal static class SettledSteps
{
    /// <summary>Runs settled frames until the condition holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public static bool StepUntil(TestHost host, Func<bool> condition, int maxFrames, float delta = TestHost.DefaultDelta)
    {
        using var settler = new NetworkSettler(WebTransport.Current, host.Host.Log, TimeSpan.FromSeconds(5));
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            settler.Settle();
            host.Step(delta);
        }
        return condition();
    }
}
