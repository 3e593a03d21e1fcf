using Quillmoor.Engine;

namespace Quillmoor.Game.Tests.Animation;

/// <summary>A component that counts the animation events it receives by name.</summary>
internal sealed class AnimationEventCounter : SceneComponent
{
    public readonly List<string> Calls = new();

    public void OnAnimationHit() => Calls.Add(nameof(OnAnimationHit));

    public void OnAnimationHitRanged() => Calls.Add(nameof(OnAnimationHitRanged));

    // Private receivers are found too, as authored event names need not be public API.
    private void OnAnimationEnded() => Calls.Add(nameof(OnAnimationEnded));
}
