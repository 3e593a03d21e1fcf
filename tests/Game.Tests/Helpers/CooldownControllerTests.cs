/*
 * Pins down the timing of cooldowns that are set through static calls, keyed by an owner object
 * and a number, and run by a controller living in the scene. Tests set a timer, step the host by
 * chosen spans and look at the remaining time, at whether the key is still present or at how often
 * the callback ran. Time advances through the host's steps, scaled by its TimeScale.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Tests.Helpers;

public sealed class CooldownControllerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly SceneObject _owner;

    public CooldownControllerTests() => _owner = new SceneObject("Owner");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ACooldownCompletesOnTheFirstFrameAfterItsEndAndCallsBackOnce()
    {
        int calls = 0;
        CooldownController.SetCooldown(_owner, 1, 1f, () => calls++);
        Assert.True(CooldownController.Contains(_owner, 1));
        _host.StepSeconds(0.5f);
        Assert.Equal(0.5f, CooldownController.GetRemainingTime(_owner, 1), 3);

        _host.StepSeconds(0.5f);
        // At exactly 1 s the remaining time is 0 but the callback has not run yet; completion
        // comes with the next frame.
        Assert.Equal(0, calls);
        Assert.Equal(0f, CooldownController.GetRemainingTime(_owner, 1));
        _host.Step();
        Assert.Equal(1, calls);
        Assert.False(CooldownController.Contains(_owner, 1));
        _host.StepSeconds(2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void SetCompleteWithoutTheFlagEndsSilentlyAndWithItCallsBack()
    {
        int calls = 0;
        CooldownController.SetCooldown(_owner, 1, 5f, () => calls++);
        CooldownController.SetComplete(_owner, 1, false);
        Assert.False(CooldownController.Contains(_owner, 1));
        Assert.Equal(0f, CooldownController.GetRemainingTime(_owner, 1));
        _host.StepSeconds(6f);
        Assert.Equal(0, calls);

        CooldownController.SetCooldown(_owner, 1, 5f, () => calls++);
        CooldownController.SetComplete(_owner, 1, true);
        Assert.Equal(1, calls);
        CooldownController.SetComplete(_owner, 1, true);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TimersAreKeptPerObjectAndId()
    {
        var other = new SceneObject("Other");
        CooldownController.SetCooldown(_owner, 1, 1f, null);
        CooldownController.SetCooldown(_owner, 2, 3f, null);
        CooldownController.SetCooldown(other, 1, 2f, null);
        // After 1.5 s the 1 s timer is over while those of 3 s and 2 s run on, though two share
        // the id 1.
        _host.StepSeconds(1.5f);
        Assert.False(CooldownController.Contains(_owner, 1));
        Assert.True(CooldownController.Contains(_owner, 2));
        Assert.True(CooldownController.Contains(other, 1));
        Assert.False(CooldownController.Contains(other, 7));
    }

    [Fact]
    public void CooldownsRunInGameTimeAndStopWhilePaused()
    {
        int calls = 0;
        CooldownController.SetCooldown(_owner, 1, 1f, () => calls++);
        _host.TimeScale = 0f;
        _host.StepSeconds(3f);
        Assert.Equal(0, calls);
        _host.TimeScale = 1f;
        // Three paused seconds count for nothing, so the full second is still due; the extra 0.04
        // s leaves room for the frame after the end.
        _host.StepSeconds(1.04f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ACallbackMayStartItsOwnTimerAgain()
    {
        int calls = 0;
        void Again()
        {
            calls++;
            // Restarting from inside the callback fires at roughly 0.5, 1 and 1.5 s. The old entry
            // must not be removed after the callback, or the new timer would go with it.
            if (calls < 3)
                CooldownController.SetCooldown(_owner, 1, 0.5f, Again);
        }
        CooldownController.SetCooldown(_owner, 1, 0.5f, Again);
        _host.StepSeconds(2f);
        Assert.Equal(3, calls);
        Assert.False(CooldownController.Contains(_owner, 1));
    }

    [Fact]
    public void DestroyingTheControllerDropsEveryTimer()
    {
        int calls = 0;
        CooldownController.SetCooldown(_owner, 1, 1f, () => calls++);
        Scene.FindFirst<CooldownController>()!.SceneObject.Destroy();
        _host.Step();
        Assert.False(CooldownController.Contains(_owner, 1));
        _host.StepSeconds(2f);
        Assert.Equal(0, calls);
        // A controller is present again although the test made none, so later cooldowns still have
        // something to run them.
        Assert.NotNull(Scene.FindFirst<CooldownController>());
    }
}
