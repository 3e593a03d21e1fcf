/*
 * Exercises Animator playback by building small controllers in code, stepping a TestHost and
 * reading back state info and bone positions. Each test builds a controller, hands it to Animated
 * (or assembles its own scene), sets parameters or calls Play, and then steps the host, because
 * the asserted changes show up after a step. The first step after a state is entered poses its
 * start without advancing, so timed tests spend one Step on entry before measuring seconds. Clips
 * mostly slide or hold one bone along x, which makes the expected position simple arithmetic on
 * time, weight and speed.
 */
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own host,
    /// and Dispose ends it before the next case in the class starts.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The animator sits on the root while the clips from Given address the child by the name
    /// "Bone", so the returned transform shows what the layers produced. Nothing is stepped here;
    /// callers can still set parameters before the first frame.
    /// </summary>
    private static (Animator Animator, Transform Bone) Animated(AnimatorController controller)
    {
        var (root, bone) = Given.RootWithBone();
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, bone);
    }

    // A boss-like controller: one int parameter picks IDLE (x 0), RUN (x 10) or SHOOTING (x 20).
    private static AnimatorController IntDriven()
    {
        var c = new AnimatorController("Boss").AddParameter("BossAnimationState", AnimatorParameterType.Int);
        var layer = c.AddLayer("Base");
        string[] names = ["IDLE", "RUN", "SHOOTING"];
        for (int i = 0; i < names.Length; i++)
        {
            // The loop index serves as both the condition value and a tenth of the pose: value 2
            // selects SHOOTING, which holds x at 20. State and position can therefore be checked
            // against each other.
            layer.AddState(names[i], Given.HoldClip(names[i], i * 10f));
            layer.AddAnyStateTransition(names[i]).When("BossAnimationState", AnimatorConditionMode.Equals, i);
        }
        return c;
    }

    // Arm reload layer: Empty ↔ Reload (1 s clip, speed × "ReloadMultiplier") on triggers.
    private static AnimatorController Reloading()
    {
        var c = new AnimatorController("Gunman")
            .AddParameter("ReloadRight", AnimatorParameterType.Trigger)
            .AddParameter("RightReloadSwitchToEmpty", AnimatorParameterType.Trigger)
            .AddParameter("ReloadMultiplier", AnimatorParameterType.Float, 1f)
            .AddParameter("IsAiming", AnimatorParameterType.Bool);
        var layer = c.AddLayer("RightArm");
        // Added first, so it is the state the layer starts in. It has no clip and writes no pose.
        layer.AddState("Empty");
        var reload = layer.AddState("RightReloadFast2Guns", Given.SlideClip("RightReloadFast2Guns", 1f, 0f, 1f));
        reload.SpeedParameter = "ReloadMultiplier";
        // Leaving from any state means this transition is also open while the layer is in Empty or
        // Aim, whereas the way back below belongs to the reload state alone.
        layer.AddAnyStateTransition("RightReloadFast2Guns").When("ReloadRight");
        reload.AddTransition("Empty").When("RightReloadSwitchToEmpty");
        var aim = layer.AddState("Aim", Given.HoldClip("Aim", 5f));
        layer.FindState("Empty")!.AddTransition("Aim").When("IsAiming");
        aim.AddTransition("Empty").When("IsAiming", AnimatorConditionMode.IfNot);
        return c;
    }

    [Theory]
    [InlineData(0, "IDLE", 0f)]
    [InlineData(1, "RUN", 10f)]
    [InlineData(2, "SHOOTING", 20f)]
    public void AnIntParameterPicksTheState(int value, string expectedState, float expectedX)
    {
        var (animator, bone) = Animated(IntDriven());
        // Moving to SHOOTING first makes the 0 row meaningful: IDLE is the starting state, so
        // without this detour that row would pass with no transition taken. The 2 row then checks
        // that repeating the value keeps the state.
        animator.SetInteger("BossAnimationState", 2);
        _host.Step();
        animator.SetInteger("BossAnimationState", value);
        _host.Step();

        Assert.True(animator.GetCurrentStateInfo(0).IsName(expectedState));
        Assert.Equal(expectedX, bone.LocalPosition.X, 4);
    }

    [Fact]
    public void ABoolParameterMovesToAStateAndBack()
    {
        var (animator, bone) = Animated(Reloading());
        _host.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Empty"));

        animator.SetBool("IsAiming", true);
        _host.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Aim"));
        Assert.Equal(5f, bone.LocalPosition.X, 4);

        animator.SetBool("IsAiming", false);
        _host.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Empty"));
        Assert.Equal(0f, bone.LocalPosition.X, 4);  // an empty state leaves the bone at rest
    }

    [Fact]
    public void ATriggerIsConsumedByTheTransitionItFiresAndFiresItOnlyOnce()
    {
        var (animator, _) = Animated(Reloading());
        _host.Step();

        animator.SetTrigger("ReloadRight");
        _host.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("RightReloadFast2Guns"));
        Assert.False(animator.GetTrigger("ReloadRight"));

        animator.SetTrigger("RightReloadSwitchToEmpty");
        _host.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Empty"));
        // If the trigger were still set, the any-state transition would start the reload again
        // within these frames.
        _host.StepFrames(5);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Empty"));
    }

    /// <summary>
    /// A trigger is not cleared at the end of a frame; it waits for a transition that uses it. The
    /// reload is entered and left in separate steps, so the layer takes one transition per step
    /// here even though both triggers are already set.
    /// </summary>
    [Fact]
    public void ATriggerNoTransitionCanTakeStaysSetUntilOneCan()
    {
        var (animator, _) = Animated(Reloading());
        _host.Step();
        animator.SetTrigger("RightReloadSwitchToEmpty");  // only the reload state leaves on it
        _host.StepFrames(3);
        Assert.True(animator.GetTrigger("RightReloadSwitchToEmpty"));

        animator.SetTrigger("ReloadRight");
        _host.Step();  // enters the reload
        _host.Step();  // and leaves it on the waiting trigger
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Empty"));
        Assert.False(animator.GetTrigger("RightReloadSwitchToEmpty"));
    }

    /// <summary>
    /// Normalized time is seconds × multiplier ÷ clip length. With a 1 s clip the rows give 0.5 ×
    /// 1, 1 × 0.5 and 0.25 × 2, all 0.5. The clip slides x from 0 to 1, so the bone's x equals the
    /// normalized time. The reported length stays 1 s because the multiplier changes the speed and
    /// not the clip.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(2f, 0.25f, 0.5f)]
    public void NormalizedTimeFollowsTheClipLengthAndTheSpeedParameter(float multiplier, float seconds, float expected)
    {
        var (animator, bone) = Animated(Reloading());
        animator.SetFloat("ReloadMultiplier", multiplier);
        animator.SetTrigger("ReloadRight");
        _host.Step();  // enters at time 0

        _host.StepSeconds(seconds);

        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal(expected, info.NormalizedTime, 3);
        Assert.Equal(1f, info.Length);
        Assert.Equal(1f, animator.GetCurrentClipLength(0));
        Assert.Equal(expected, bone.LocalPosition.X, 3);
    }

    /// <summary>
    /// No step is run, so the lookup works on the controller's clips without any state having
    /// played. "Aim" gets its 1 s from HoldClip's default length, and an unknown name yields 0
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("RightReloadFast2Guns", 1f)]
    [InlineData("Aim", 1f)]
    [InlineData("NoSuchClip", 0f)]
    public void ClipLengthsAreFoundByName(string clip, float expected)
    {
        var (animator, _) = Animated(Reloading());
        Assert.Equal(expected, animator.GetClipLength(clip));
    }

    [Fact]
    public void PlayJumpsToAStateAtANormalizedTimeAndPosesExactlyThatTime()
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Idle", Given.HoldClip("Idle", 0f));
        c.Layers[0].AddState("Attack", Given.SlideClip("Attack", 2f, 0f, 8f));
        var (animator, bone) = Animated(c);
        _host.Step();

        // Three quarters of a slide from 0 to 8 is 6. The step after Play must not add its own
        // frame time, or both the position and the normalized time would overshoot.
        animator.Play("Attack", 0, 0.75f);
        _host.Step();

        Assert.Equal(6f, bone.LocalPosition.X, 4);
        Assert.Equal(0.75f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// Exit time is counted in clip lengths, so 1 means the end of the 0.5 s clip. After 0.48 s the
    /// normalized time is 0.96 and the state holds; 0.04 s later it is 1.04 and the transition
    /// fires with no parameter involved.
    /// </summary>
    [Fact]
    public void ExitTimeLeavesAOneShotStateWhenItEnds()
    {
        var c = new AnimatorController("c");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Given.HoldClip("Idle", 0f));
        layer.AddState("Attack", Given.SlideClip("Attack", 0.5f, 0f, 1f)).AddTransition("Idle").AfterExitTime(1f);
        var (animator, _) = Animated(c);
        animator.Play("Attack");
        _host.Step();

        _host.StepSeconds(0.48f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Attack"));
        _host.StepSeconds(0.04f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void ACrossFadeBlendsFromTheOldStateToTheNewOverItsDuration()
    {
        var c = new AnimatorController("c").AddParameter("Run", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Given.HoldClip("Idle", 0f)).AddTransition("Run").When("Run").FadeOver(0.2f);
        layer.AddState("Run", Given.HoldClip("Run", 10f));
        var (animator, bone) = Animated(c);
        _host.Step();

        animator.SetTrigger("Run");
        _host.Step();
        // The step before this one takes the trigger and starts the fade at zero. Half of the 0.2
        // s fade then gives equal shares of 0 and 10, hence x = 5. Until the fade ends, the old
        // state remains the current one and the target is reported as the next one.
        _host.StepSeconds(0.1f);

        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(animator.GetNextStateInfo(0).IsName("Run"));
        Assert.Equal(5f, bone.LocalPosition.X, 3);

        // Brings the fade to 0.22 s, just past its duration, so that Run takes over as the current
        // state.
        _host.StepSeconds(0.12f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Run"));
        Assert.Equal(10f, bone.LocalPosition.X, 4);
    }

    /// <summary>
    /// The result is base + (layer − base) × weight: with 0 below and 10 above, weight 0.25 gives
    /// 2.5. The layer is created with weight 0, so the later rows also prove that a weight set at
    /// run time takes effect. Index 1 is the second layer added.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1f, 10f)]
    public void AnOverrideLayerBlendsItsPoseOverTheBaseByItsWeight(float weight, float expectedX)
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Idle", Given.HoldClip("Idle", 0f));
        c.AddLayer("Arms", 0f).AddState("Aim", Given.HoldClip("Aim", 10f));
        var (animator, bone) = Animated(c);

        animator.SetLayerWeight(1, weight);
        _host.Step();

        Assert.Equal(weight, animator.GetLayerWeight(1));
        Assert.Equal(expectedX, bone.LocalPosition.X, 4);
    }

    [Fact]
    public void AMaskedLayerMovesOnlyTheBonesOfItsMask()
    {
        var root = new SceneObject("Figure");
        var arm = new SceneObject("Arm", root.Transform).Transform;
        var leg = new SceneObject("Leg", root.Transform).Transform;
        // A single key holds its value for the whole clip, so both limbs are driven to x = 3 and
        // the mask alone decides which one moves. The base state has no clip, which leaves the leg
        // at its rest position of 0.
        var both = new AnimationClip("Both", 1f, true);
        both.Track("Arm").Position = new Vector3Curve().AddKey(0f, new(3, 0, 0));
        both.Track("Leg").Position = new Vector3Curve().AddKey(0f, new(3, 0, 0));
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Idle");
        var upper = c.AddLayer("Upper");
        upper.Mask = new BoneMask("Arm");
        upper.AddState("Both", both);
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;

        _host.Step();

        Assert.Equal(3f, arm.LocalPosition.X, 4);
        Assert.Equal(0f, leg.LocalPosition.X, 4);
    }

    [Fact]
    public void AnAdditiveLayerAddsItsClipsChangeOnTopOfTheBase()
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Idle", Given.HoldClip("Idle", 1f));
        var add = c.AddLayer("Breathe", 0.5f);
        add.Blending = LayerBlending.Additive;
        // The clip starts at 100 so that adding its absolute value would be obvious. Halfway
        // through it reads 102, a change of 2 from its start; at weight 0.5 that adds 1 to the
        // base pose of 1.
        add.AddState("Breathe", Given.SlideClip("Breathe", 1f, 100f, 104f));
        var (_, bone) = Animated(c);
        _host.Step();

        _host.StepSeconds(0.5f);

        Assert.Equal(1f + 0.5f * 2f, bone.LocalPosition.X, 3);
    }

    [Fact]
    public void StateEventsCallTheNamedMethodOncePerLoop()
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Loop", new AnimationClip("Loop", 0.5f, true).AddEvent(0.25f, "OnAnimationHit"));
        var (animator, _) = Animated(c);
        var counter = animator.SceneObject.AddComponent<Given.EventCounter>();
        _host.Step();

        // Two seconds cover four loops of 0.5 s, with the event passed at 0.25, 0.75, 1.25 and
        // 1.75 s.
        _host.StepSeconds(2f, 0.1f);

        Assert.Equal(4, counter.Count("OnAnimationHit"));
    }

    /// <summary>
    /// Covers three mistakes: an undeclared parameter, a float written to an int parameter, and an
    /// unknown state name. Each must add exactly one matching log line, and the valid SetInteger
    /// that follows must still lead to RUN in the same step.
    /// </summary>
    [Fact]
    public void UnknownParametersAndStatesAreReportedWithoutStoppingPlayback()
    {
        var (animator, bone) = Animated(IntDriven());
        animator.SetBool("IsRunning", true);
        animator.SetFloat("BossAnimationState", 2f);
        animator.Play("Dance");
        animator.SetInteger("BossAnimationState", 1);
        _host.Step();

        Assert.True(animator.GetCurrentStateInfo(0).IsName("RUN"));
        Assert.Equal(10f, bone.LocalPosition.X, 4);
        Assert.Equal(3, _host.LogLines.Count(l => l.Message.Contains("IsRunning") || l.Message.Contains("Dance") || l.Message.Contains("is a Int")));
    }

    /// <summary>
    /// The layer index 3 refers to nothing, since there is no controller at all; the queries must
    /// answer with empty values and log no error.
    /// </summary>
    [Fact]
    public void WithoutAControllerStateInfoIsEmpty()
    {
        var (root, _) = Given.RootWithBone();
        var animator = root.AddComponent<Animator>();
        _host.Step();
        Assert.Equal(AnimatorStateInfo.None, animator.GetCurrentStateInfo(3));
        Assert.Equal(0f, animator.GetCurrentClipLength(3));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void ALoopingStateKeepsItsPhaseOverDaysOfClipTime()
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Run", Given.SlideClip("Run", 0.5f, 0f, 10f, loop: true));
        var (animator, bone) = Animated(c);
        animator.Speed = 251.3f;

        const int Frames = 20_000;
        _host.StepFrames(Frames, 0.1f);

        // The first frame only poses the start, so one frame fewer advances. Each adds about 25.13
        // s, some 50.26 loops, for roughly 502,575 s in total. The step is multiplied as float,
        // like the engine's inputs, and summed as double; a float running total would resolve only
        // 1/32 s here, a sixteenth of the clip, which the assertions would not accept.
        double expected = (Frames - 1) * (double)(0.1f * 251.3f) / 0.5 % 1.0;
        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal(expected, info.NormalizedTime % 1f, 2);
        Assert.Equal(expected * 10.0, bone.LocalPosition.X, 1);
    }
}
