namespace Quillmoor.Engine.Animation;

/// <summary>A layer's run-time state: weight, mask, the playing state and, during a cross-fade, the next one.</summary>
internal sealed class LayerPlayback
{
    public LayerPlayback(AnimatorLayer definition)
    {
        Definition = definition;
        Weight = definition.DefaultWeight;
    }

    public AnimatorLayer Definition { get; }

    public float Weight;
    public bool[]? Mask;
    public StatePlayback Current = new();
    public StatePlayback Next = new();
    public bool InTransition;
    public float FadeElapsed;
    public float FadeDuration;

    public float FadeWeight => FadeDuration <= 0f ? 1f : GameMath.Clamp01(FadeElapsed / FadeDuration);

    public void FinishTransition()
    {
        (Current, Next) = (Next, Current);
        Next.State = null;
        Next.Map = null;
        InTransition = false;
    }
}
