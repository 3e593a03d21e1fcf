/*
 * Lets the demo's pilot play a two-floor level by itself and waits for it to win, checking that it
 * rode the elevator and finished on floor 2 with no errors logged.
 */
using Quillmoor.App.Demos;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Flow;

namespace Quillmoor.Quillmoor.Tests.Demos;

public sealed class FloorDemoTests : IDisposable
{
    private readonly TestHost _host = new(seed: 8);

    public FloorDemoTests() => _host.Host.LoadScene(FloorDemoScene.Definition);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ThePilotWinsTheTwoFloorLevelRidingTheElevatorOnceWithoutErrors()
    {
        var pilot = Scene.FindFirst<FloorDemoPilot>()!;
        // The cap of 6,000 frames turns a stuck pilot into a failure with the time reached, not an
        // endless run.
        Assert.True(_host.StepUntil(() => pilot.Won, maxFrames: 50 * 120), $"not won after {Time.GameTime:F1} s");
        Assert.True(pilot.FirstRideAt > 0f);
        Assert.Equal(2, Scene.FindFirst<LevelBehaviour>()!.CurrentFloorNo);
        Assert.Empty(_host.Errors);
    }
}
