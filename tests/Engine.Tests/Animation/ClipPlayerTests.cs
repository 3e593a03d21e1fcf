/*
 * Checks ClipPlayer's playback: frame numbers, bone poses, stopping, reverse play, missing clips
 * and long loops. Tests add clips, call Play, and step the host; the first step poses the starting
 * time and later ones advance it by step × speed.
 */
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both clips move the bone 10 units per second, so within a pass x is ten times the clip time.
    /// </summary>
    private (ClipPlayer Player, Transform Bone) Player()
    {
        var (root, bone) = Given.RootWithBone();
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(Given.SlideClip("Run", 1f, 0f, 10f, loop: true));
        player.AddClip(Given.SlideClip("Attack", 0.5f, 0f, 5f));
        return (player, bone);
    }

    /// <summary>
    /// The frame is time × 30, rounded down: 0.25 s gives 7.5, so 7. Reverse play starts at the
    /// end, so 0.2 s back from 1 s is 0.8 s, frame 24.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 15)]
    [InlineData(0.5f, 0.5f, 7)]
    [InlineData(1f, 0.9f, 27)]
    [InlineData(-1f, 0.2f, 24)]
    public void CurrentFrameFollowsTheClipTimeAtTheFrameRate(float speed, float seconds, int expectedFrame)
    {
        var (player, _) = Player();
        player.Speed = speed;
        player.Play("Run");
        _host.Step(0.02f);  // poses the start

        _host.StepSeconds(seconds, 0.05f);

        Assert.Equal("Run", player.CurrentClipName);
        Assert.Equal(30, player.FrameCount);
        Assert.Equal(expectedFrame, player.CurrentFrame);
    }

    [Fact]
    public void PlayingPosesTheBonesAndStopKeepsThePose()
    {
        var (player, bone) = Player();
        player.Play("Attack");
        _host.Step();
        Assert.Equal(0f, bone.LocalPosition.X, 4);

        _host.StepFrames(10, 0.025f);
        Assert.Equal(2.5f, bone.LocalPosition.X, 3);

        player.Stop();
        _host.StepFrames(10);
        Assert.Equal(2.5f, bone.LocalPosition.X, 3);
        Assert.False(player.IsPlaying);
        Assert.Equal("Attack", player.CurrentClipName);
    }

    [Fact]
    public void NegativeSpeedStartsAtTheEndAndPlaysBackwards()
    {
        var (player, bone) = Player();
        player.Speed = -1f;
        player.Play("Attack");
        _host.Step();
        Assert.Equal(5f, bone.LocalPosition.X, 3);
        // The end of the 0.5 s clip would be frame 15, but the index stops at the last of its 15
        // frames, 14.
        Assert.Equal(14, player.CurrentFrame);

        // Goes back 0.2 s from 0.5 s, leaving 0.3 s and x = 3.
        _host.StepFrames(10, 0.02f);
        Assert.Equal(3f, bone.LocalPosition.X, 3);
    }

    [Fact]
    public void PlayingAMissingClipIsReportedAndKeepsTheCurrentOne()
    {
        var (player, _) = Player();
        player.Play("Run");
        Assert.False(player.Play("Dance"));
        Assert.Equal("Run", player.CurrentClipName);
        Assert.Contains(_host.LogLines, l => l.Message.Contains("Dance"));
    }

    [Fact]
    public void ALoopThatRunsForDaysOfClipTimeKeepsItsTimeExact()
    {
        var (root, _) = Given.RootWithBone();
        var counter = root.AddComponent<Given.EventCounter>();
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(Given.SlideClip("Run", 0.5f, 0f, 10f, loop: true).AddEvent(0.25f, "OnAnimationHit"));
        player.Speed = 251.3f;
        player.Play("Run");

        const int Frames = 20_000;  // over 500 000 s of clip time, where a float only resolves 1/32 s
        _host.StepFrames(Frames, 0.1f);

        float step = 0.1f * 251.3f;
        double expected = (Frames - 1) * (double)step % 0.5;
        Assert.Equal(expected, player.Time, 2);
        // The event is first met at 0.25 s and then every 0.5 s, about a million times in all and
        // some fifty per frame. One count either way is accepted, since rounding can shift the
        // last crossing.
        int passes = (int)Math.Floor(((Frames - 1) * (double)step - 0.25) / 0.5) + 1;
        Assert.InRange(counter.Count("OnAnimationHit"), passes - 1, passes + 1);
    }
}
