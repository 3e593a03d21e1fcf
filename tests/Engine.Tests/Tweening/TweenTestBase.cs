using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Engine.Tests.Tweening;

/// <summary>A fresh host per test and a float box to tween.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected readonly TestHost Host = new();

    protected float Value;

    protected Tweener<float> TweenValue(float end, float duration, Ease ease = Ease.Linear) =>
        Tweens.To(() => Value, v => Value = v, end, duration).SetEase(ease);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A stand-in for a UI image: a colour and a fill amount.</summary>
internal sealed class FakeImage : SceneComponent, ITweenableColor, ITweenableFill
{
    public Color Color { get; set; } = Color.White;
    public float FillAmount { get; set; }
}
