namespace Quillmoor.Engine.Tweening;

/// <summary>A tween without a value: it only waits its duration. Delayed calls are intervals with a completion callback.</summary>
internal sealed class IntervalTween : Tween
{
    public void Setup(float duration) => Duration = Math.Max(0f, duration);

    internal override void ApplyAt(int loop, float fraction) { }
}
