namespace Quillmoor.Game.Ui;

/// <summary>
/// The texts of whole numbers in one format, each made once and kept: counters rewrite their number every frame while
/// they count, and formatting it anew would make a string per frame. Its table is made at full size up front (growing
/// it while counting would allocate more than the texts) and starts over once full, so a long session never grows it.
/// </summary>
public sealed class NumberTexts
{
    /// <summary>How many numbers a cache keeps unless told otherwise.</summary>
    public const int DefaultCapacity = 512;

    private readonly Func<long, string> _format;
    private readonly Dictionary<long, string> _texts;

    /// <summary>A cache of up to <paramref name="capacity"/> texts that <paramref name="format"/> makes.</summary>
    public NumberTexts(Func<long, string> format, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(format);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _format = format;
        Capacity = capacity;
        _texts = new Dictionary<long, string>(capacity);
    }

    /// <summary>How many numbers are kept before the cache starts over.</summary>
    public int Capacity { get; }

    /// <summary>The coin form of <see cref="KiloFormatter"/>.</summary>
    public static NumberTexts Kilo(int capacity = DefaultCapacity) => new(static n => KiloFormatter.KiloFormat(n), capacity);

    /// <summary>
    /// Makes the texts of every number from <paramref name="from"/> to <paramref name="to"/> (either order) now, so a
    /// count through them makes none; a range wider than half the capacity is left to be made as it is shown.
    /// </summary>
    public void Prepare(long from, long to)
    {
        if (from > to)
            (from, to) = (to, from);
        if (to - from >= Capacity / 2)
            return;
        int missing = 0;
        for (long n = from; n <= to; n++)
        {
            if (!_texts.ContainsKey(n))
                missing++;
        }
        if (missing == 0)
            return;
        if (_texts.Count + missing > Capacity)
            _texts.Clear();
        for (long n = from; n <= to; n++)
            Get(n);
    }

    /// <summary>True when the text of <paramref name="value"/> is already made.</summary>
    public bool Contains(long value) => _texts.ContainsKey(value);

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
