/*
 * Launches a two-batch confetti sequence on a test host and steps the clock around each delay to
 * check what plays and when the end is announced, then checks that a deactivated confetti no
 * longer answers a launch.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Tests.Flow;

public sealed class ConfettiTests
{
    private static ParticleEffect Effect(Transform parent, string name)
    {
        var effect = new SceneObject(name, parent).AddComponent<ParticleEffect>();
        effect.PlayOnEnable = false;
        effect.Looping = false;
        effect.Duration = 5f;
        // The component is added before its flags are set, so this stop leaves it idle whatever
        // enabling it may have started.
        effect.Stop(clear: true);
        return effect;
    }

    [Fact]
    public void ALaunchPlaysTheBatchesInOrderAfterTheirDelaysThenAnnouncesTheEnd()
    {
        using var host = new TestHost();
        Assert.False(ConfettiBehaviour.SceneHasConfetti);
        var root = new SceneObject("Confetti");
        var confetti = root.AddComponent<ConfettiBehaviour>();
        var left = Effect(root.Transform, "Left");
        var right = Effect(root.Transform, "Right");
        var top = Effect(root.Transform, "Top");
        confetti.Batches =
        [
            new ConfettiBatch { Confettis = [left, right] },
            new ConfettiBatch { Confettis = [top], Delay = 0.5f },
        ];
        confetti.DelayAfterSequence = 1f;
        int ends = 0;
        ConfettiBehaviour.LaunchEnd += () => ends++;
        Assert.True(ConfettiBehaviour.SceneHasConfetti);

        ConfettiBehaviour.Launch();
        Assert.True(left.IsPlaying && right.IsPlaying);
        Assert.False(top.IsPlaying);
        host.StepSeconds(0.55f);
        Assert.True(top.IsPlaying);
        // 1.45 s have now passed and the end is due at 0.5 + 1 = 1.5 s, so the next step, to 1.55
        // s, crosses it.
        host.StepSeconds(0.9f);
        Assert.Equal(0, ends);
        host.StepSeconds(0.1f);
        Assert.Equal(1, ends);

        root.SetActive(false);
        Assert.False(ConfettiBehaviour.SceneHasConfetti);
        ConfettiBehaviour.Launch();
        // Two seconds outlast the 1.5 s sequence, so a second end would have been counted by now.
        host.StepSeconds(2f);
        Assert.Equal(1, ends);
    }
}
