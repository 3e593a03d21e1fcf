using System.Text.Json;
using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Json;

/// <summary>
/// The engine's JSON: a reader into plain values (<see cref="Parse"/>) and an object writer and reader by
/// field name, like a game engine's JSON utility (<see cref="ToJson"/>, <see cref="FromJson{T}"/>,
/// <see cref="FromJsonOverwrite"/>). Fields are public ones and those marked <see cref="SerializeFieldAttribute"/>,
/// base class first, in declaration order, without white space; enums are numbers;
/// <see cref="ISerializationCallbackReceiver"/> hooks run before writing and after reading each object.
/// Bad text never throws: it is logged and nothing is changed.
/// </summary>
public static class Json
{
    /// <summary>
    /// Reads JSON text into nested values: maps as <see cref="Dictionary{TKey,TValue}"/> of string to object,
    /// lists as <see cref="List{T}"/> of object, strings, numbers without decimal point or exponent as long
    /// (larger ones as double), other numbers as double, booleans and null. Null for empty or malformed text.
    /// </summary>
    public static object? Parse(string? json) => JsonValueReader.Parse(json);

    /// <summary>Writes the fields of <paramref name="value"/> as a compact JSON object; "" for null.</summary>
    /// <param name="value">A class or struct instance.</param>
    /// <param name="log">Where problems are reported; the current host's console when null.</param>
    public static string ToJson(object? value, IEngineLog? log = null)
    {
        if (value is null)
            return "";
        log ??= DefaultLog;
        var shape = JsonShape.ForRoot(value.GetType());
        if (shape is null)
        {
            log.Error($"JSON: a {value.GetType().Name} cannot be written as an object of fields; wrote {{}}.");
            return "{}";
        }

        return JsonObjectWriter.Write(value, shape, log);
    }

    /// <summary>
    /// A new <typeparamref name="T"/> filled from the JSON object's fields by name. Malformed text, or text
    /// that is not an object, is logged and gives default(T).
    /// </summary>
    public static T? FromJson<T>(string? json, IEngineLog? log = null)
    {
        log ??= DefaultLog;
        var shape = JsonShape.ForRoot(typeof(T));
        if (shape is null)
        {
            log.Error($"JSON: {typeof(T).Name} cannot be read as an object of fields.");
            return default;
        }

        using var document = ParseObject(json, typeof(T), log);
        if (document is null)
            return default;
        var target = shape.CreateInstance();
        JsonObjectReader.Populate(target, shape, document.RootElement, log);
        return (T)target;
    }

    /// <summary>
    /// Fills the fields of an existing <paramref name="target"/> that the JSON object names; others keep
    /// their values. Malformed text is logged and leaves the target untouched; returns whether it was read.
    /// </summary>
    public static bool FromJsonOverwrite(string? json, object target, IEngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        log ??= DefaultLog;
        var shape = JsonShape.ForRoot(target.GetType());
        if (shape is null)
        {
            log.Error($"JSON: a {target.GetType().Name} cannot be read as an object of fields.");
            return false;
        }

        using var document = ParseObject(json, target.GetType(), log);
        if (document is null)
            return false;
        JsonObjectReader.Populate(target, shape, document.RootElement, log);
        return true;
    }

    private static JsonDocument? ParseObject(string? json, Type type, IEngineLog log)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            log.Error($"JSON: empty text given for a {type.Name}; nothing read.");
            return null;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException: a lone surrogate in the text itself, which has no UTF-8 form.
            log.Error($"JSON: malformed text for a {type.Name} ({e.Message}); nothing read. Text: {Clip(json)}");
            return null;
        }

        if (document.RootElement.ValueKind == JsonValueKind.Object)
            return document;
        log.Error($"JSON: a {type.Name} needs an object, the text holds {document.RootElement.ValueKind}; nothing read.");
        document.Dispose();
        return null;
    }

    // The running host's console; the error stream for tools that run without one.
    private static IEngineLog DefaultLog => EngineHost.HasCurrent ? EngineHost.Current.Log : ConsoleErrorLog.Instance;

    /// <summary>Drops cached type layouts, so a new host starts from nothing, like a new process.</summary>
    [ResetOnNewHost]
    internal static void ResetTypeCache() => JsonShape.ClearCache();

    private static string Clip(string text) => text.Length <= 200 ? text : text[..200] + "...";
}
