namespace Quillmoor.Engine.Storage;

/// <summary>
/// One stored entry: its type and its value. A number set by the game is kept as the number and turned into
/// its invariant text (the database form) only when the text is asked for; an entry read from the database,
/// and every text or bool, keeps its text.
/// </summary>
internal readonly struct PreferenceEntry
{
    private readonly string? _text;
    // The int or long value, or the float's bits, when there is no text.
    private readonly long _number;

    public PreferenceEntry(PreferenceType type, string text)
    {
        Type = type;
        _text = text;
    }

    private PreferenceEntry(PreferenceType type, long number)
    {
        Type = type;
        _number = number;
    }

    public PreferenceType Type { get; }

    /// <summary>The value exactly as kept in the database.</summary>
    public string Text => _text ?? (Type == PreferenceType.Float
        ? PreferenceText.FromFloat(BitConverter.Int32BitsToSingle((int)_number))
        : PreferenceText.FromLong(_number));

    public static PreferenceEntry OfInt(int value) => new(PreferenceType.Int, value);

    public static PreferenceEntry OfLong(long value) => new(PreferenceType.Long, value);

    public static PreferenceEntry OfFloat(float value) => new(PreferenceType.Float, BitConverter.SingleToInt32Bits(value));

    public static PreferenceEntry OfBool(bool value) => new(PreferenceType.Bool, PreferenceText.FromBool(value));

    public bool TryInt(out int value)
    {
        if (_text is not null)
            return PreferenceText.TryInt(_text, out value);
        value = (int)_number;
        return true;
    }

    public bool TryLong(out long value)
    {
        if (_text is not null)
            return PreferenceText.TryLong(_text, out value);
        value = _number;
        return true;
    }

    public bool TryFloat(out float value)
    {
        if (_text is not null)
            return PreferenceText.TryFloat(_text, out value);
        value = BitConverter.Int32BitsToSingle((int)_number);
        return true;
    }

    /// <summary>Writes the database text as UTF-8 into <paramref name="utf8"/>; false when it does not fit.</summary>
    public bool TryWriteUtf8(Span<byte> utf8, out int written)
    {
        if (_text is not null)
            return System.Text.Encoding.UTF8.TryGetBytes(_text, utf8, out written);
        return Type == PreferenceType.Float
            ? PreferenceText.TryWriteFloat(BitConverter.Int32BitsToSingle((int)_number), utf8, out written)
            : PreferenceText.TryWriteLong(_number, utf8, out written);
    }

    /// <summary>The most UTF-8 bytes <see cref="TryWriteUtf8"/> needs.</summary>
    public int MaxUtf8Length => _text is null ? 64 : System.Text.Encoding.UTF8.GetMaxByteCount(_text.Length);
}
