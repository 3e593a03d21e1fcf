/*
 * Times headless frames for 40 and then 100 characters, with the two-layer controller and the
 * gunman's controller in turn, and prints one result line per case. Each case has a host of its
 * own: Run times it empty, fills it with characters, warms it up and times it again, so the empty
 * median can be subtracted. MeasureFrames calls Drive before each engine frame, and Drive's frame
 * counter carries on from the warm-up into the measured frames.
 */
using System.Diagnostics;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using Quillmoor.Game.Content.Animation;

// Measures animation headless: the frame cost and allocations of many procedural characters, each with an animator
// (locomotion plus a masked upper-body layer, or the gunman's full six-layer controller) and an IK rig (two-bone IK
// on the left hand, multi-aim on the chest) following moving targets. Run with -c Release.
namespace Quillmoor.Bench.AnimationBench;

internal static class Program
{
    private const float Frame = 1f / 60f;

    private static int Main()
    {
        Console.WriteLine("Animation benchmark (headless host, 60 fps frames; characters switch state every 2 s, targets move every frame)");
        Console.WriteLine();
        foreach (int count in (int[])[40, 100])
        {
            Run(count, fullController: false);
            Run(count, fullController: true);
        }
        return 0;
    }

    private static void Run(int count, bool fullController)
    {
        using var host = new EngineHost(new EngineHostOptions { Headless = true, Console = TextWriter.Null, WriteLogFile = false, Seed = 1 });
        // The baseline has to be taken before any character exists in this host, because the
        // printed cost per character is the difference from it.
        var baseline = MeasureFrames(host, 300, null, out _);

        var clips = new GunmanClips();
        // One controller serves all animators of the case; parameters are set on each animator, so
        // the characters can still be in different states.
        var controller = fullController ? HumanoidControllers.Gunman(clips) : TwoLayers(clips);
        var animators = new Animator[count];
        var targets = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            var skeleton = HumanoidBuilder.Build("Character" + i);
            // Ten characters to a row, 2 units apart: i = 23 gives x = 3 * 2 = 6 and, by integer
            // division, z = 2 * 2 = 4.
            skeleton.Transform.Position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
            animators[i] = skeleton.SceneObject.AddComponent<Animator>();
            animators[i].Controller = controller;
            animators[i].SetBool("IsAiming", true);
            targets[i] = new SceneObject("Target" + i).Transform;
            AddRig(skeleton, targets[i]);
        }

        int frame = 0;
        void Drive()
        {
            frame++;
            for (int i = 0; i < count; i++)
            {
                var root = animators[i].Transform.Position;
                // The offset of 0.37 radians per character keeps neighbouring targets out of step.
                // Each target sways 3 units to either side of its character, at z offsets from -5
                // to -3.
                float phase = frame * Frame + i * 0.37f;
                targets[i].Position = root + new Vector3(MathF.Sin(phase) * 3f, 1.4f, -4f + MathF.Cos(phase));
                // Stagger state changes so transitions and cross-fades run all the time.
                if ((frame + i * 3) % 120 == 0)
                    animators[i].SetInteger("State", 1 - animators[i].GetInteger("State"));
                // TwoLayers declares no reload triggers, hence the check. The hand alternates for
                // each character: character 0 gets ReloadLeft at frame 150 (1 % 2 = 1) and
                // ReloadRight at frame 300 (2 % 2 = 0).
                if (fullController && (frame + i * 7) % 150 == 0)
                    animators[i].SetTrigger((frame / 150 + i) % 2 == 0 ? "ReloadRight" : "ReloadLeft");
            }
        }

        // Warm-up with discarded results. In 600 frames each character changes state five times,
        // so the transitions have run before measuring.
        MeasureFrames(host, 600, Drive, out _);
        var measured = MeasureFrames(host, 1_200, Drive, out long bytesPerFrame);
        var label = fullController ? "full gunman controller (6 layers)" : "two layers";
        // Milliseconds become microseconds before the division: 1.2 ms against an empty 0.2 ms
        // with 40 characters gives 25 µs each. That share includes Drive's own work, and the bytes
        // are printed without subtracting the baseline.
        Console.WriteLine($"{count,4} characters, {label} + IK: median frame {measured.Median:F3} ms (p95 {measured.P95:F3}, empty host {baseline.Median:F3}), " +
                          $"{(measured.Median - baseline.Median) * 1000.0 / count:F1} µs per character, {bytesPerFrame} bytes allocated per frame");
    }

    /// <summary>
    /// The parameter names and the State values 0 and 1 must match what Run sets; Drive flips
    /// between them with 1 - State.
    /// </summary>
    private static AnimatorController TwoLayers(GunmanClips clips)
    {
        var c = new AnimatorController("TwoLayers")
            .AddParameter("State", AnimatorParameterType.Int)
            .AddParameter("IsAiming", AnimatorParameterType.Bool);
        var locomotion = c.AddLayer("Locomotion");
        locomotion.AddState("IDLE", clips.Idle);
        locomotion.AddState("RUN", clips.Run);
        locomotion.AddAnyStateTransition("IDLE").When("State", AnimatorConditionMode.Equals, 0).FadeOver(0.15f);
        locomotion.AddAnyStateTransition("RUN").When("State", AnimatorConditionMode.Equals, 1).FadeOver(0.15f);
        var aim = c.AddLayer("Aim");
        aim.Mask = new BoneMask(HumanoidControllers.UpperBody);
        aim.AddState("Relaxed");
        aim.AddState("AimTwoHanded", clips.AimTwoHanded);
        aim.AddAnyStateTransition("AimTwoHanded").When("IsAiming").FadeOver(0.1f);
        aim.AddAnyStateTransition("Relaxed").When("IsAiming", AnimatorConditionMode.IfNot).FadeOver(0.1f);
        return c;
    }

    private static void AddRig(HumanoidSkeleton skeleton, Transform aimTarget)
    {
        var rigObject = new SceneObject("TwoHandedRig", skeleton.Transform);
        rigObject.AddComponent<Rig>();
        var aim = new SceneObject("ChestAim", rigObject.Transform).AddComponent<MultiAimConstraint>();
        aim.ConstrainedObject = skeleton.Bone(HumanBone.Chest);
        aim.Sources.Add(new WeightedTransform(aimTarget));
        aim.MaxAngle = 60f;
        // The grip hangs under the right hand's socket, so the left hand's IK target follows the
        // right hand through every pose.
        var grip = new SceneObject("LeftGrip", skeleton.RightHandSocket).Transform;
        grip.LocalPosition = new Vector3(0f, 0.02f, -0.3f);
        var hand = new SceneObject("LeftHandIK", rigObject.Transform).AddComponent<TwoBoneIkConstraint>();
        hand.Root = skeleton.Bone(HumanBone.LeftUpperArm);
        hand.Mid = skeleton.Bone(HumanBone.LeftLowerArm);
        hand.Tip = skeleton.Bone(HumanBone.LeftHand);
        hand.Target = grip;
        skeleton.SceneObject.AddComponent<RigBuilder>();
    }

    /// <summary>
    /// The driver runs inside both the timing and the allocation count, and only this thread's
    /// allocations are seen. The frame count must be above zero, since it is used as a divisor and
    /// to index the samples.
    /// </summary>
    private static (double Median, double P95) MeasureFrames(EngineHost host, int frames, Action? drive, out long bytesPerFrame)
    {
        var samples = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            drive?.Invoke();
            host.RunFrame(Frame);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // Integer division drops the remainder, so 1,199 bytes over 1,200 frames are reported as
        // 0.
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Array.Sort(samples);
        // For 1,200 sorted samples these are indexes 600 and 1,140; with an even count the median
        // is the upper of the two middle samples.
        return (samples[frames / 2], samples[(int)(frames * 0.95)]);
    }
}
