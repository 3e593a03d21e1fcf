using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Game.Content;

/// <summary>
/// Base of a loaded content file: reads the fields of its JSON maps, and a bad field is reported with the file and the
/// field, logged as an error, and answered with the fallback, so a designer's mistake never silently changes a number.
/// </summary>
public abstract class ContentFile
{
    private readonly string _file;
    private readonly List<string> _errors = new();

    /// <summary>Starts reading <paramref name="file"/> (the name used in every reported line).</summary>
    protected ContentFile(string file) => _file = file;

    /// <summary>Every problem found in the file, each naming the file and the field.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>True when the file was read without a problem.</summary>
    public bool IsValid => _errors.Count == 0;

    /// <summary>A number field of at least (or above) <paramref name="min"/>, else the fallback (reported).</summary>
    protected float Float(Dictionary<string, object?> map, string path, string field, float min, bool minInclusive, float fallback)
    {
        object? value = map.GetValueOrDefault(field);
        double? number = value switch { long l => l, double d => d, _ => null };
        if (number is { } n && double.IsFinite(n) && (minInclusive ? n >= min : n > min) && n <= float.MaxValue)
            return (float)n;
        string bound = minInclusive ? $"at least {Show(min)}" : $"above {Show(min)}";
        Error($"{path}.{field} must be a number {bound} (found {Show(value)}); {Show(fallback)} is used");
        return fallback;
    }

    /// <summary>A whole-number field in [<paramref name="min"/>, <paramref name="max"/>], else the fallback (reported).</summary>
    protected int Int(Dictionary<string, object?> map, string path, string field, int min, int max, int fallback)
    {
        object? value = map.GetValueOrDefault(field);
        if (value is long l && l >= min && l <= max)
            return (int)l;
        Error($"{path}.{field} must be a whole number from {min} to {max} (found {Show(value)}); {fallback} is used");
        return fallback;
    }

    /// <summary>
    /// A colour field written as [r, g, b] or [r, g, b, a] with each part from 0 to 1 (alpha 1 when left out), as the
    /// level file writes its sky; else the fallback (reported).
    /// </summary>
    protected Color Colour(Dictionary<string, object?> map, string path, string field, Color fallback)
    {
        object? value = map.GetValueOrDefault(field);
        if (value is List<object?> { Count: 3 or 4 } parts)
        {
            Span<float> v = [0f, 0f, 0f, 1f];
            bool ok = true;
            for (int i = 0; i < parts.Count && ok; i++)
            {
                double? number = parts[i] switch { long l => l, double d => d, _ => null };
                ok = number is >= 0 and <= 1;
                v[i] = (float)number.GetValueOrDefault();
            }
            if (ok)
                return new Color(v[0], v[1], v[2], v[3]);
        }
        Error($"{path}.{field} must be [r, g, b] or [r, g, b, a] with each from 0 to 1 (found {Show(value)}); {Show(fallback)} is used");
        return fallback;
    }

    /// <summary>Warns about fields nobody reads (a typo in a field name would otherwise go unnoticed).</summary>
    protected void WarnUnknown(Dictionary<string, object?> map, string prefix, IReadOnlyCollection<string> known)
    {
        foreach (var key in map.Keys)
        {
            if (!known.Contains(key))
                Log.Warning($"{_file}: {prefix}{key} is not a known field; it is ignored.");
        }
    }

    /// <summary>Reports one problem of the file.</summary>
    protected void Error(string message)
    {
        string line = $"{_file}: {message}.";
        _errors.Add(line);
        Log.Error(line);
    }

    /// <summary>A JSON value as a designer would write it, for error messages.</summary>
    protected static string Show(object? value) => value switch
    {
        null => "nothing",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        Color c => string.Create(CultureInfo.InvariantCulture, $"({c.R}, {c.G}, {c.B}, {c.A})"),
        List<object?> => "an array",
        Dictionary<string, object?> => "an object",
        _ => value.ToString() ?? "",
    };
}
