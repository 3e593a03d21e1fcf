using System.Numerics;
using Quillmoor.Engine.Animation;

namespace Quillmoor.Engine.Tests.Animation;

/// <summary>Small scenes and assets for the animation tests.</summary>
internal static class Given
{
    /// <summary>A root with one child "Bone".</summary>
    public static (SceneObject Root, Transform Bone) RootWithBone()
    {
        var root = new SceneObject("Figure");
        var bone = new SceneObject("Bone", root.Transform);
        return (root, bone.Transform);
    }

    /// <summary>A clip moving "Bone" along x from <paramref name="from"/> to <paramref name="to"/> over its length.</summary>
    public static AnimationClip SlideClip(string name, float length, float from, float to, bool loop = false)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.Track("Bone").Position = new Vector3Curve().AddKey(0f, new Vector3(from, 0, 0)).AddKey(length, new Vector3(to, 0, 0));
        return clip;
    }

    /// <summary>A clip holding "Bone" at x = <paramref name="x"/>.</summary>
    public static AnimationClip HoldClip(string name, float x, float length = 1f, bool loop = true) => SlideClip(name, length, x, x, loop);

    /// <summary>A shoulder-elbow-hand chain along −Y from (0, 2, 0), bones of 0.3 and 0.25, elbow slightly bent.</summary>
    public static (Transform Root, Transform Mid, Transform Tip) Arm(Transform? parent = null)
    {
        var shoulder = new SceneObject("UpperArm", parent).Transform;
        shoulder.LocalPosition = new Vector3(0, 2, 0);
        var elbow = new SceneObject("LowerArm", shoulder).Transform;
        elbow.LocalPosition = new Vector3(0, -0.3f, 0);
        elbow.LocalRotation = Rotation.Euler(10, 0, 0);
        var hand = new SceneObject("Hand", elbow).Transform;
        hand.LocalPosition = new Vector3(0, -0.25f, 0);
        return (shoulder, elbow, hand);
    }

    /// <summary>A component that counts the animation events it receives by name.</summary>
    public sealed class EventCounter : SceneComponent
    {
        public readonly List<string> Calls = new();

        public void OnAnimationHit() => Calls.Add(nameof(OnAnimationHit));

        public void OnAnimationHitRanged() => Calls.Add(nameof(OnAnimationHitRanged));

        // Private receivers are found too, as authored event names need not be public API.
        private void OnAnimationEnded() => Calls.Add(nameof(OnAnimationEnded));

        public int Count(string name) => Calls.Count(c => c == name);
    }
}
