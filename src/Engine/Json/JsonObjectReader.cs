/*
 * Turns parsed JSON elements into boxed .NET values and stores them in fields by reflection.
 * Populate makes a reader for one call, which holds only the log; PopulateObject matches property
 * names to fields, and TryRead converts each value by the kind of the field's shape, calling
 * PopulateObject again for nested objects. A value that does not fit comes back as false through
 * the Try methods to the nearest enclosing field, where one warning is logged and reading goes on
 * with the next property.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Json;

/// <summary>
/// Fills an object's fields from a parsed JSON object by field name. Fields the text does not name keep
/// their value; names without a field are ignored. A value that does not fit its field is logged and the
/// field is left as it was. Numbers are also accepted as texts ("3"), as stored lists often hold them.
/// </summary>
internal sealed class JsonObjectReader
{
    private readonly IEngineLog _log;

    private JsonObjectReader(IEngineLog log) => _log = log;

    public static void Populate(object target, JsonShape shape, JsonElement json, IEngineLog log) =>
        new JsonObjectReader(log).PopulateObject(target, shape, json, shape.Type.Name);

    private void PopulateObject(object target, JsonShape shape, JsonElement json, string path)
    {
        // A name that occurs twice is applied twice in text order, so the last fitting value
        // stays; nested objects are merged instead.
        foreach (var property in json.EnumerateObject())
        {
            string name;
            try
            {
                // Decoding the name throws when it holds an escaped lone surrogate; only this
                // property is lost.
                name = property.Name;
            }
            catch (InvalidOperationException)
            {
                _log.Warning($"JSON: a field name in {path} is not valid text; skipped.");
                continue;
            }

            if (!shape.FieldsByName.TryGetValue(name, out var field))
                continue;
            var fieldPath = path + "." + field.Name;
            // Only object fields are merged into what they hold, so the old value is fetched just
            // for them. For a struct this is a boxed copy, which reaches the target only through
            // SetValue below.
            var current = field.Shape.Kind == JsonShapeKind.Object ? field.Info.GetValue(target) : null;
            bool read;
            object? value;
            try
            {
                read = TryRead(field.Shape, property.Value, current, fieldPath, out value);
            }
            catch (InvalidOperationException)
            {
                // An escaped lone surrogate cannot become a .NET string.
                read = false;
                value = null;
            }

            if (read)
                field.Info.SetValue(target, value);
            else
                _log.Warning($"JSON: {fieldPath} cannot take {Describe(property.Value)}; the field keeps its value.");
        }

        // Runs once all properties are applied, so a nested object gets its callback before the
        // object that holds it. A nested struct is still in its box here, and what the callback
        // changes is stored with it.
        if (target is ISerializationCallbackReceiver receiver)
            receiver.OnAfterDeserialize();
    }

    /// <summary>
    /// Converts one element to a boxed value of the shape's type. True with a null value means that
    /// null itself is to be stored; false means the value does not fit.
    /// </summary>
    private bool TryRead(JsonShape shape, JsonElement json, object? current, string path, out object? value)
    {
        value = null;
        switch (shape.Kind)
        {
            case JsonShapeKind.Bool:
                return TryBool(json, out value);
            case JsonShapeKind.Signed:
            case JsonShapeKind.Unsigned:
                return TryInteger(json, shape.Type, out value);
            case JsonShapeKind.Single:
                // A finite number too large for float, such as 1e300, is refused rather than
                // turned into infinity. The texts "NaN" and "Infinity" are not finite as doubles
                // either, so they pass.
                if (!TryDouble(json, out var d) || (double.IsFinite(d) && !float.IsFinite((float)d)))
                    return false;
                value = (float)d;
                return true;
            case JsonShapeKind.Double:
                if (!TryDouble(json, out d))
                    return false;
                value = d;
                return true;
            case JsonShapeKind.Decimal:
                if (json.ValueKind == JsonValueKind.Number && json.TryGetDecimal(out var m)
                    || json.ValueKind == JsonValueKind.String && decimal.TryParse(json.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out m))
                {
                    value = m;
                    return true;
                }

                return false;
            case JsonShapeKind.Char:
                // Length counts UTF-16 units, so an empty text or an emoji made of two units is
                // refused.
                if (json.ValueKind == JsonValueKind.String && json.GetString() is { Length: 1 } c)
                {
                    value = c[0];
                    return true;
                }

                if (json.ValueKind == JsonValueKind.Number && json.TryGetUInt16(out var code))
                {
                    value = (char)code;
                    return true;
                }

                return false;
            case JsonShapeKind.String:
                if (json.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                    return false;
                value = json.GetString();
                return true;
            case JsonShapeKind.Enum:
                return TryEnum(json, shape, out value);
            case JsonShapeKind.Array:
                return TryArray(shape, json, path, out value);
            case JsonShapeKind.List:
                return TryList(shape, json, path, out value);
            case JsonShapeKind.Object:
                // Null clears a class field, but a struct has no null, so it falls to the check
                // below and is refused.
                if (json.ValueKind == JsonValueKind.Null && !shape.Type.IsValueType)
                    return true;
                if (json.ValueKind != JsonValueKind.Object)
                    return false;
                // Reading over an existing nested object keeps what the text does not name.
                var target = current ?? shape.CreateInstance();
                PopulateObject(target, shape, json, path);
                value = target;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Reads into a new array that replaces the old one. It is all or nothing: one element that
    /// does not fit makes the whole field keep its former array.
    /// </summary>
    private bool TryArray(JsonShape shape, JsonElement json, string path, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
            return true;
        if (json.ValueKind != JsonValueKind.Array)
            return false;
        var array = Array.CreateInstance(shape.Element!.Type, json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Passing null as the current value makes object elements start fresh instead of
            // merging with the old element at that index. The index goes into the path for
            // warnings, as in "Save.items[2].count".
            if (!TryRead(shape.Element, item, null, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", out var element))
                return false;
            array.SetValue(element, i++);
        }

        value = array;
        return true;
    }

    private bool TryList(JsonShape shape, JsonElement json, string path, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
            return true;
        if (json.ValueKind != JsonValueKind.Array)
            return false;
        // The number picks the list constructor that takes a capacity, so the list starts empty
        // and Add fills it from index 0.
        var list = (IList)Activator.CreateInstance(shape.Type, json.GetArrayLength())!;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (!TryRead(shape.Element!, item, null, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", out var element))
                return false;
            list.Add(element);
            i++;
        }

        value = list;
        return true;
    }

    private static bool TryBool(JsonElement json, out object? value)
    {
        value = null;
        switch (json.ValueKind)
        {
            case JsonValueKind.True:
                value = true;
                return true;
            case JsonValueKind.False:
                value = false;
                return true;
            // Any other number, such as 2, fails the guard and ends in the default case as a
            // misfit.
            case JsonValueKind.Number when json.TryGetInt32(out var n) && n is 0 or 1:
                value = n == 1;
                return true;
            case JsonValueKind.String when json.GetString() is { } s:
                if (s is "1" or "0")
                {
                    value = s == "1";
                    return true;
                }

                // TryParse ignores case and surrounding white space, so "True" is accepted too.
                if (bool.TryParse(s, out var b))
                {
                    value = b;
                    return true;
                }

                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Works on text, so the number 3 and the text "3" take the same path. Whole-number parsing
    /// comes first because it is exact over the full 64-bit range; double is only the fallback.
    /// </summary>
    private static bool TryInteger(JsonElement json, Type type, [NotNullWhen(true)] out object? value)
    {
        value = null;
        string? text;
        if (json.ValueKind == JsonValueKind.Number)
            text = json.GetRawText();
        else if (json.ValueKind == JsonValueKind.String)
            text = json.GetString();
        else
            return false;
        if (text is null)
            return false;

        var unsigned = Type.GetTypeCode(type) is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;
        // A negative text such as "-1" fails here, reaches the double fallback and is refused
        // there by the d >= 0 test.
        if (unsigned && ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var u))
            return TryConvert(u, type, out value);
        if (!unsigned && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
            return TryConvert(l, type, out value);

        // 3.0 or 3e2 still name a whole number.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && double.IsFinite(d) && Math.Floor(d) == d && Math.Abs(d) < 9.007199254740992E15)
        {
            return unsigned ? d >= 0 && TryConvert((ulong)d, type, out value) : TryConvert((long)d, type, out value);
        }

        return false;
    }

    private static bool TryConvert(IConvertible number, Type type, [NotNullWhen(true)] out object? value)
    {
        try
        {
            // ChangeType checks the range instead of wrapping: 300 for a byte field throws
            // OverflowException, which becomes a plain misfit.
            value = Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            value = null;
            return false;
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point independent of the machine's settings, and
    /// Float allows no thousands separators, so "1,5" is refused.
    /// </summary>
    private static bool TryDouble(JsonElement json, out double value)
    {
        value = 0;
        return json.ValueKind switch
        {
            JsonValueKind.Number => json.TryGetDouble(out value),
            JsonValueKind.String => double.TryParse(json.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    private static bool TryEnum(JsonElement json, JsonShape shape, out object? value)
    {
        value = null;
        var underlying = Enum.GetUnderlyingType(shape.Type);
        // Numbers, also as texts, are tried first and need only fit the underlying type; a number
        // without a named member is accepted.
        if (TryInteger(json, underlying, out var number))
        {
            value = Enum.ToObject(shape.Type, number);
            return true;
        }

        // Names must match in case. TryParse also combines lists: with A = 1 and B = 2, "A, B"
        // gives 3, which IsDefined refuses unless a member has that value.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(shape.Type, json.GetString(), ignoreCase: false, out var named)
            && Enum.IsDefined(shape.Type, named))
        {
            value = named;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Uses the raw text because GetString would throw again on the lone surrogate that may have
    /// caused the warning.
    /// </summary>
    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the text " + Clip(json.GetRawText()),
        JsonValueKind.Null => "null",
        _ => json.GetRawText(),
    };

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
