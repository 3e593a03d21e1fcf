using System.Text.Json;

namespace Quillmoor.HubServer.Endpoints;

/// <summary>Strict typed reads of JSON properties sent inside form fields.</summary>
internal static class Json
{
    public static bool TryText(JsonElement item, string name, out string value)
    {
        value = "";
        if (!item.TryGetProperty(name, out var property) || property.ValueKind != JsonValueKind.String)
        {
            return false;
        }
        value = property.GetString() ?? "";
        return true;
    }

    /// <summary>A string, a null or an absent property; null for the last two.</summary>
    public static bool TryOptionalText(JsonElement item, string name, out string? value)
    {
        value = null;
        if (!item.TryGetProperty(name, out var property) || property.ValueKind == JsonValueKind.Null)
        {
            return true;
        }
        if (property.ValueKind != JsonValueKind.String)
        {
            return false;
        }
        value = property.GetString();
        return true;
    }

    /// <summary>A whole number that fits 32 bits; 1.5 and "1" are refused.</summary>
    public static bool TryInt(JsonElement item, string name, out int value)
    {
        value = 0;
        return item.TryGetProperty(name, out var property)
            && property.ValueKind == JsonValueKind.Number
            && property.TryGetInt32(out value);
    }

    public static bool TryReal(JsonElement item, string name, out double value)
    {
        value = 0;
        return item.TryGetProperty(name, out var property)
            && property.ValueKind == JsonValueKind.Number
            && property.TryGetDouble(out value)
            && double.IsFinite(value);
    }
}
