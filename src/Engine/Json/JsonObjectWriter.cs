/*
 * Writes an object graph as compact JSON into a memory buffer and returns it as a string. Write
 * creates a writer object for one call; WriteObject goes through the shape's fields in order and
 * hands each value to WriteValue, which calls itself for list elements and WriteObject for nested
 * objects. The depth passed along ends the recursion.
 */
using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Json;

/// <summary>
/// Writes an object's fields by name, without white space. Follows the usual game-engine rules: a null
/// text is written as "", a null array or list as [], a null nested object as a default one; enums as
/// their numbers; non-finite floats as the texts "NaN", "Infinity" and "-Infinity".
/// </summary>
internal sealed class JsonObjectWriter
{
    /// <summary>Nested objects deeper than this are cut off, which also ends self-containing types.</summary>
    public const int MaxDepth = 10;

    // Keeps accented letters readable; still escapes what JSON requires.
    public static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonWriterOptions _options = new() { Encoder = Encoder, Indented = false };

    private readonly IEngineLog _log;
    /// <summary>
    /// Limits the depth warning to one per Write call, however many objects are cut off.
    /// </summary>
    private bool _depthReported;

    private JsonObjectWriter(IEngineLog log) => _log = log;

    public static string Write(object value, JsonShape shape, IEngineLog log)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The JSON writer holds bytes back until it is flushed; leaving this block disposes it,
        // which must happen before the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer, _options))
            new JsonObjectWriter(log).WriteObject(writer, value, shape, 0);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void WriteObject(Utf8JsonWriter writer, object value, JsonShape shape, int depth)
    {
        // Must come before the fields are read, so that what the callback prepares is written. A
        // struct is boxed here, and the fields are read from that same box.
        if (value is ISerializationCallbackReceiver receiver)
            receiver.OnBeforeSerialize();
        writer.WriteStartObject();
        // The root has depth 0, so an object at depth 10 is still written in full and one at depth
        // 11 becomes {}.
        if (depth > MaxDepth)
        {
            if (!_depthReported)
                _log.Warning($"JSON: objects nested deeper than {MaxDepth} levels are not written (at {shape.Type.Name}); is a type containing itself?");
            _depthReported = true;
        }
        else
        {
            foreach (var field in shape.Fields)
            {
                writer.WritePropertyName(field.EncodedName);
                WriteValue(writer, field.Info.GetValue(value), field.Shape, depth);
            }
        }

        writer.WriteEndObject();
    }

    private void WriteValue(Utf8JsonWriter writer, object? value, JsonShape shape, int depth)
    {
        switch (shape.Kind)
        {
            case JsonShapeKind.Bool:
                writer.WriteBooleanValue((bool)value!);
                break;
            case JsonShapeKind.Signed:
                // A boxed short or int cannot be unboxed directly as long, so Convert widens it.
                writer.WriteNumberValue(Convert.ToInt64(value, null));
                break;
            case JsonShapeKind.Unsigned:
                writer.WriteNumberValue(Convert.ToUInt64(value, null));
                break;
            case JsonShapeKind.Single:
                WriteReal(writer, (float)value!);
                break;
            case JsonShapeKind.Double:
                WriteReal(writer, (double)value!);
                break;
            case JsonShapeKind.Decimal:
                writer.WriteNumberValue((decimal)value!);
                break;
            case JsonShapeKind.Char:
                writer.WriteStringValue(((char)value!).ToString());
                break;
            case JsonShapeKind.String:
                writer.WriteStringValue((string?)value ?? "");
                break;
            case JsonShapeKind.Enum:
                // An enum based on ulong can hold values above the range of long, which ToInt64
                // would reject with an overflow.
                if (shape.UnsignedEnum)
                    writer.WriteNumberValue(Convert.ToUInt64(value, null));
                else
                    writer.WriteNumberValue(Convert.ToInt64(value, null));
                break;
            case JsonShapeKind.Array:
            case JsonShapeKind.List:
                writer.WriteStartArray();
                if (value is IList list)
                {
                    for (var i = 0; i < list.Count; i++)
                        WriteValue(writer, list[i], shape.Element!, depth);
                }

                writer.WriteEndArray();
                break;
            case JsonShapeKind.Object:
                // A null field of its own type gets a new instance at each level, so without the
                // depth limit this would not end.
                WriteObject(writer, value ?? shape.CreateInstance(), shape, depth + 1);
                break;
        }
    }

    /// <summary>
    /// JSON has no number for these values; the reader's TryDouble turns the texts back into them.
    /// </summary>
    private static void WriteReal(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
            writer.WriteNumberValue(value);
        else
            writer.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// Kept apart from the double version so that 0.1f is written as 0.1; widened to double it
    /// would come out as 0.10000000149011612.
    /// </summary>
    private static void WriteReal(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
            writer.WriteNumberValue(value);
        else
            writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }
}
