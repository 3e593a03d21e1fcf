namespace Quillmoor.Game.Ui;

/// <summary>
/// The texts of whole numbers in one format, each made once and kept: counters rewrite their number every frame while
/// they count, and formatting it anew would make a string per frame. It starts over past <see cref="Capacity"/>
/// numbers, so a long session never grows it without bound.
/// </summary>
public sealed class NumberTexts
{
    /// <summary>How many numbers are kept before the cache starts over.</summary>
    public const int Capacity = 4096;

    private readonly Func<long, string> _format;
    private readonly Dictionary<long, string> _texts = new();

    /// <summary>A cache of the texts <paramref name="format"/> makes.</summary>
    public NumberTexts(Func<long, string> format)
    {
        ArgumentNullException.ThrowIfNull(format);
        _format = format;
    }

    /// <summary>The coin form of <see cref="KiloFormatter"/>.</summary>
    public static NumberTexts Kilo() => new(static n => KiloFormatter.KiloFormat(n));

    /// <summary>The text of <paramref name="value"/>, made on its first use.</summary>
    public string Get(long value)
    {
        if (_texts.TryGetValue(value, out var text))
            return text;
        if (_texts.Count >= Capacity)
            _texts.Clear();
        text = _format(value);
        _texts[value] = text;
        return text;
    }
}
