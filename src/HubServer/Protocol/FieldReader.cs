using System.Globalization;
using System.Text.Json;

namespace Quillmoor.HubServer.Protocol;

/// <summary>
/// Typed, validated reads of form fields. A failed read returns a harmless default and records the
/// first failure, so an endpoint reads all its fields and then checks <see cref="Failure"/> once.
/// </summary>
internal sealed class FieldReader(IFormCollection form)
{
    /// <summary>Longest text accepted where a field names nothing longer.</summary>
    public const int DefaultMaxLength = 256;

    public HubFailure? Failure { get; private set; }

    public void Fail(HubFailure failure) => Failure ??= failure;

    /// <summary>A required text of at most <paramref name="maxLength"/> characters.</summary>
    public string Text(string name, int maxLength = DefaultMaxLength, bool allowEmpty = false)
    {
        var raw = Raw(name, required: true);
        if (raw is null)
        {
            return "";
        }
        if (raw.Length == 0 && !allowEmpty)
        {
            Fail(HubFailure.Invalid(name, "a non-empty text"));
            return "";
        }
        if (raw.Length > maxLength)
        {
            Fail(HubFailure.Invalid(name, $"at most {maxLength} characters long"));
            return "";
        }
        return raw;
    }

    public int Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var raw = Raw(name, required: true);
        if (raw is null)
        {
            return 0;
        }
        if (!int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            || value < min || value > max)
        {
            Fail(HubFailure.Invalid(name, $"a decimal integer from {min} to {max}"));
            return 0;
        }
        return value;
    }

    /// <summary>The 64-bit player id the tracker handed out; ids start at 1.</summary>
    public long PlayerId()
    {
        const string Name = "playerId";
        var raw = Raw(Name, required: true);
        if (raw is null)
        {
            return 0;
        }
        if (!long.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < 1)
        {
            Fail(HubFailure.Invalid(Name, "a positive decimal integer"));
            return 0;
        }
        return value;
    }

    /// <summary>A boolean written as the integers 1 and 0.</summary>
    public bool Flag(string name)
    {
        var raw = Raw(name, required: true);
        switch (raw)
        {
            case null:
                return false;
            case "1":
                return true;
            case "0":
                return false;
            default:
                Fail(HubFailure.Invalid(name, "1 or 0"));
                return false;
        }
    }

    /// <summary>A finite real in the invariant format (digits, an optional point and sign, no exponent).</summary>
    public double Real(string name)
    {
        var raw = Raw(name, required: true);
        if (raw is null)
        {
            return 0;
        }
        if (!double.TryParse(raw, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
                CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            Fail(HubFailure.Invalid(name, "a number in the invariant format, such as 1.0"));
            return 0;
        }
        return value;
    }

    /// <summary>An optional non-negative decimal amount; null when the field is absent.</summary>
    public decimal? OptionalAmount(string name)
    {
        var raw = Raw(name, required: false);
        if (raw is null)
        {
            return null;
        }
        if (!decimal.TryParse(raw, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value))
        {
            Fail(HubFailure.Invalid(name, "a non-negative decimal amount in the invariant format, such as 4.99"));
            return null;
        }
        return value;
    }

    public string? OptionalText(string name, int maxLength = DefaultMaxLength)
    {
        var raw = Raw(name, required: false);
        if (raw is null)
        {
            return null;
        }
        if (raw.Length == 0 || raw.Length > maxLength)
        {
            Fail(HubFailure.Invalid(name, $"a non-empty text of at most {maxLength} characters when given"));
            return null;
        }
        return raw;
    }

    /// <summary>A required field holding JSON text; the caller disposes the document.</summary>
    public JsonDocument? Json(string name, int maxLength)
    {
        var raw = Text(name, maxLength);
        if (raw.Length == 0)
        {
            return null;
        }
        try
        {
            return JsonDocument.Parse(raw, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException)
        {
            Fail(HubFailure.Invalid(name, "JSON text"));
            return null;
        }
    }

    private string? Raw(string name, bool required)
    {
        if (!form.TryGetValue(name, out var values) || values.Count == 0)
        {
            if (required)
            {
                Fail(HubFailure.Missing(name));
            }
            return null;
        }
        // The framework would join repeated fields with commas; a repeat is never meant, so refuse it.
        if (values.Count > 1)
        {
            Fail(HubFailure.Invalid(name, "given once"));
            return null;
        }
        return values[0] ?? "";
    }
}
