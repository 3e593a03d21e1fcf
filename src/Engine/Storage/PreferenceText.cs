using System.Globalization;

namespace Quillmoor.Engine.Storage;

/// <summary>
/// The stored text form of each entry type. Values are always written in the invariant culture so a
/// store written under one locale reads the same under another.
/// </summary>
internal static class PreferenceText
{
    public static string TypeName(PreferenceType type) => type switch
    {
        PreferenceType.Int => "int",
        PreferenceType.Long => "long",
        PreferenceType.Float => "float",
        PreferenceType.Bool => "bool",
        PreferenceType.String => "string",
        _ => "unknown",
    };

    public static ReadOnlySpan<byte> TypeNameUtf8(PreferenceType type) => type switch
    {
        PreferenceType.Int => "int"u8,
        PreferenceType.Long => "long"u8,
        PreferenceType.Float => "float"u8,
        PreferenceType.Bool => "bool"u8,
        PreferenceType.String => "string"u8,
        _ => "unknown"u8,
    };

    public static PreferenceType ParseTypeName(string? name) => name switch
    {
        "int" => PreferenceType.Int,
        "long" => PreferenceType.Long,
        "float" => PreferenceType.Float,
        "bool" => PreferenceType.Bool,
        "string" => PreferenceType.String,
        _ => PreferenceType.Unknown,
    };

    public static string FromInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string FromLong(long value) => value.ToString(CultureInfo.InvariantCulture);

    // "R" gives the shortest text that reads back to the same float (0.1f stays "0.1").
    public static string FromFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string FromBool(bool value) => value ? "1" : "0";

    // The same texts as FromLong and FromFloat, written as UTF-8 without making a string.
    public static bool TryWriteLong(long value, Span<byte> utf8, out int written) =>
        value.TryFormat(utf8, out written, default, CultureInfo.InvariantCulture);

    public static bool TryWriteFloat(float value, Span<byte> utf8, out int written) =>
        value.TryFormat(utf8, out written, "R", CultureInfo.InvariantCulture);

    public static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryLong(string text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public static bool TryBool(string text, out bool value)
    {
        switch (text)
        {
            case "1":
                value = true;
                return true;
            case "0":
                value = false;
                return true;
            default:
                return bool.TryParse(text, out value);
        }
    }
}
