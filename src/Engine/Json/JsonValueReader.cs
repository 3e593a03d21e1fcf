/*
 * Decodes JSON text in one forward pass into nested dictionaries, lists, strings, booleans, longs
 * and doubles. Parse creates the reader and calls ReadValue, which calls itself for nested values
 * and hands numbers to ReadNumber. The reader is a mutable struct passed by ref, so nested calls
 * share one position, and each leaves it on the last token of its value.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmoor.Engine.Json;

/// <summary>Turns JSON text into plain nested values; see <see cref="Json.Parse"/>.</summary>
internal static class JsonValueReader
{
    /// <summary>
    /// The depth limit also bounds the recursion in ReadValue; deeper nesting makes the reader
    /// throw, which Parse turns into null.
    /// </summary>
    private static readonly JsonReaderOptions _options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 64,
    };

    public static object? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), _options);
            if (!reader.Read())
                return null;
            var value = ReadValue(ref reader);
            // Anything after the first value (other than white space) makes the text malformed.
            return reader.Read() ? null : value;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Null stands for malformed text and for the JSON literal null alike, so callers
            // cannot tell them apart.
            return null;
        }
    }

    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = reader.GetString()!;
                    // Steps from the property name to its value, which ReadValue expects as the
                    // current token.
                    reader.Read();
                    // A repeated key keeps its last value.
                    map[key] = ReadValue(ref reader);
                }

                return map;
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    list.Add(ReadValue(ref reader));
                return list;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                return ReadNumber(ref reader);
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException("Unexpected token " + reader.TokenType);
        }
    }

    private static object ReadNumber(ref Utf8JsonReader reader)
    {
        var raw = reader.ValueSpan;
        // Only a plain integer that fits stays a long: 12 does, while 1.0, 1e3 and
        // 9223372036854775808 become doubles.
        if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && reader.TryGetInt64(out var whole))
            return whole;
        // Reals, and whole numbers too large for 64 bits; the JSON grammar is culture-free already.
        return double.Parse(Encoding.ASCII.GetString(raw), NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
