using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

/// <summary>
/// A text that counts from one whole number to another over a second of real time, in the texts of a
/// <see cref="NumberTexts"/>. Made once per text and reused for every count, so a count makes neither closures nor
/// (once its numbers have been shown) strings.
/// </summary>
public sealed class CountingText
{
    /// <summary>Seconds of real time a count takes.</summary>
    public const float CountTime = 1f;

    private readonly NumberTexts _texts;
    private int _value;

    /// <summary>Counts on <paramref name="text"/> with the texts of <paramref name="texts"/>.</summary>
    public CountingText(Text text, NumberTexts texts)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(texts);
        Text = text;
        _texts = texts;
    }

    /// <summary>The text counted on; a count's tween has it as its target.</summary>
    public Text Text { get; }

    /// <summary>Shows <paramref name="from"/> and counts to <paramref name="to"/>; <paramref name="onCompleted"/> runs at the end.</summary>
    public Tween Play(int from, int to, Action? onCompleted = null)
    {
        _texts.Prepare(from, to);
        Show(from);
        return Tweens.To(this, static o => ((CountingText)o)._value, static (o, v) => ((CountingText)o).Show(v), to, CountTime)
            .SetTarget(Text).SetEase(Ease.OutCubic).SetUpdate(true)
            .OnComplete(onCompleted);
    }

    private void Show(int value)
    {
        _value = value;
        Text.Value = _texts.Get(value);
    }
}
