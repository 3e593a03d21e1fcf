/*
 * Checks which animation events fire as clip time moves, how often, in what order and on which
 * object. One test calls CollectEvents directly with a time range; the others play a clip on a
 * ClipPlayer, step the host and read the calls recorded by an EventCounter. The player's first
 * step poses the starting time, and later steps advance it.
 */
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Animation;

public sealed class ClipEventTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The counter shares the player's object, which is where events arrive when no EventReceiver
    /// is set.
    /// </summary>
    private (ClipPlayer Player, Given.EventCounter Counter) PlayerWith(AnimationClip clip)
    {
        var (root, _) = Given.RootWithBone();
        var counter = root.AddComponent<Given.EventCounter>();
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(clip);
        return (player, counter);
    }

    /// <summary>
    /// The times are unwrapped, so the event recurs at 0.5 plus any whole number, negative ones
    /// included. From 0.2 to 3.7 it is met at 0.5, 1.5, 2.5 and 3.5. With includeFrom false, a
    /// range starting on 0.5 leaves that hit out, which keeps consecutive steps from counting it
    /// twice.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 3.7f, 4)]
    [InlineData(0.5f, 3.5f, 3)]
    [InlineData(0.6f, 0.9f, 0)]
    [InlineData(3.7f, 0.2f, 4)]
    [InlineData(-0.2f, -2.6f, 3)]
    public void ALoopingClipCountsOnePassPerCrossingHoweverFarOneStepGoes(float from, float to, int expected)
    {
        var clip = new AnimationClip("Loop", 1f, isLooping: true).AddEvent(0.5f, "OnAnimationHit");
        var passed = new List<AnimationEvent>();
        clip.CollectEvents(from, to, includeFrom: false, passed);
        Assert.Equal(expected, passed.Count);
    }

    [Theory]
    [InlineData(1f, 0.01f)]
    [InlineData(1f, 0.1f)]
    [InlineData(3.7f, 0.1f)]
    [InlineData(9f, 0.1f)]
    [InlineData(-1f, 0.03f)]
    [InlineData(-7.3f, 0.1f)]
    public void EventsOfALoopingClipFireOncePerPassAtAnyFrameStepForwardsOrBackwards(float speed, float step)
    {
        var clip = new AnimationClip("Attack", 1f, isLooping: true).AddEvent(0.5f, "OnAnimationHit");
        var (player, counter) = PlayerWith(clip);
        player.Speed = speed;
        player.Play("Attack");

        const int Frames = 60;
        _host.StepFrames(Frames, step);

        // The first frame poses the start; the rest advance. Backwards play starts at the clip's end (1.0).
        float travelled = (Frames - 1) * step * MathF.Abs(speed);
        // The event lies mid-clip, so it is 0.5 s from either end and one formula serves both
        // directions. At speed 3.7 and step 0.1 the distance is 21.83: floor(21.33) + 1 = 22 hits.
        int expected = travelled >= 0.5f ? (int)MathF.Floor(travelled - 0.5f) + 1 : 0;
        Assert.Equal(expected, counter.Count("OnAnimationHit"));
    }

    [Fact]
    public void AOneShotClipFiresItsStartAndEndEventsOnceAndStaysOnItsLastFrame()
    {
        var clip = new AnimationClip("Attack", 0.5f)
            .AddEvent(0f, "OnAnimationHitRanged")
            .AddEvent(0.25f, "OnAnimationHit")
            .AddEvent(0.5f, "OnAnimationEnded");
        var (player, counter) = PlayerWith(clip);
        player.Play("Attack");

        // Posing the start already fires the event at time 0.
        _host.Step(0.02f);
        Assert.Equal(["OnAnimationHitRanged"], counter.Calls);
        // Reaches 0.3 s, past the middle event but short of the end.
        _host.Step(0.1f);  _host.Step(0.1f);  _host.Step(0.1f);
        Assert.Equal(["OnAnimationHitRanged", "OnAnimationHit"], counter.Calls);
        _host.StepFrames(20, 0.1f);
        Assert.Equal(["OnAnimationHitRanged", "OnAnimationHit", "OnAnimationEnded"], counter.Calls);
        Assert.False(player.IsPlaying);
        Assert.Equal(player.FrameCount - 1, player.CurrentFrame);
    }

    [Fact]
    public void AOneShotClipPlayedBackwardsFiresItsEventsInReverseOrderOnce()
    {
        var clip = new AnimationClip("Attack", 0.5f).AddEvent(0.1f, "OnAnimationHit").AddEvent(0.4f, "OnAnimationEnded");
        var (player, counter) = PlayerWith(clip);
        player.Speed = -1f;
        player.Play("Attack");

        // Covers far more than the 0.5 s length, so a repeat at the start of the clip would show.
        // Time runs down from 0.5, meeting 0.4 before 0.1.
        _host.StepFrames(40, 0.05f);

        Assert.Equal(["OnAnimationEnded", "OnAnimationHit"], counter.Calls);
        Assert.Equal(0, player.CurrentFrame);
    }

    [Fact]
    public void AnEventWithoutReceiverIsReportedOnceAndPlaybackGoesOn()
    {
        var clip = new AnimationClip("Loop", 0.2f, isLooping: true).AddEvent(0.1f, "NobodyListens");
        var (player, _) = PlayerWith(clip);
        player.Play("Loop");

        _host.StepFrames(30);

        Assert.Single(_host.LogLines, l => l.Message.Contains("NobodyListens"));
        Assert.True(player.IsPlaying);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void EventsGoToTheReceiverObjectWhenOneIsSet()
    {
        // The counter is on the parent and the player on its child, so the call arrives through
        // EventReceiver.
        var enemy = new SceneObject("Enemy");
        var counter = enemy.AddComponent<Given.EventCounter>();
        var model = new SceneObject("Model", enemy.Transform);
        _ = new SceneObject("Bone", model.Transform);
        var player = model.AddComponent<ClipPlayer>();
        player.EventReceiver = enemy;
        player.AddClip(new AnimationClip("Attack", 0.3f).AddEvent(0.2f, "OnAnimationHit"));
        player.Play("Attack");

        _host.StepFrames(20);

        Assert.Equal(["OnAnimationHit"], counter.Calls);
    }

    [Fact]
    public void AReceiverAddedAfterThePlayerWasEnabledStillGetsItsEvents()
    {
        var (root, _) = Given.RootWithBone();
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip("Attack", 0.3f).AddEvent(0.2f, "OnAnimationHit"));
        // Lets the player run a frame before the counter exists; a receiver list gathered once at
        // that point would miss it.
        _host.Step();
        var counter = root.AddComponent<Given.EventCounter>();
        player.Play("Attack");

        _host.StepFrames(20);

        Assert.Equal(["OnAnimationHit"], counter.Calls);
    }
}
