using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmoor.HubServer.Store;

/// <summary>
/// The game's feature switches sent in "gameSettings" at initialization: every key, in the order the
/// client declares them, with the value used until one is seeded.
/// </summary>
internal static class GameSettingsCatalog
{
    public enum Kind
    {
        Text,
        Real,
        Flag,
    }

    // Texts default to null: the client keeps its own value for a null text and for a minClientVersion of 0.
    public static readonly IReadOnlyList<(string Key, Kind Kind, JsonNode? Default)> Entries =
    [
        ("adjustFirstOpenEvent", Kind.Text, null),
        ("adjustFirstLevelCompletedEvent", Kind.Text, null),
        ("adjustInterstitialAttemptEvent", Kind.Text, null),
        ("adjustInterstitialShowEvent", Kind.Text, null),
        ("adjustRewardedShowEvent", Kind.Text, null),
        ("adjustPaymentInitEvent", Kind.Text, null),
        ("adjustGiftEvent", Kind.Text, null),
        ("minClientVersion", Kind.Real, 0),
        ("appStoreId", Kind.Text, null),
        ("trackProgress", Kind.Flag, true),
        ("pushEnabled", Kind.Flag, false),
        ("liveTuneEnabled", Kind.Flag, true),
        ("subscriptionEnabled", Kind.Flag, false),
        ("leaderboardEnabled", Kind.Flag, false),
        ("legacyMarketingEnabled", Kind.Flag, false),
        ("PersistentProgressEnabled", Kind.Flag, false),
    ];

    /// <summary>Null when the value suits the key, else what is wrong with it.</summary>
    public static string? Check(string key, JsonNode? value)
    {
        var index = IndexOf(key);
        if (index < 0)
        {
            return $"\"{key}\" is not a game setting (known: {string.Join(", ", Entries.Select(e => e.Key))})";
        }
        var kind = value?.GetValueKind();
        var fits = Entries[index].Kind switch
        {
            Kind.Text => kind is null or JsonValueKind.String,
            Kind.Real => kind is JsonValueKind.Number,
            _ => kind is JsonValueKind.True or JsonValueKind.False,
        };
        return fits ? null : $"game setting \"{key}\" must be {Describe(Entries[index].Kind)}";
    }

    /// <summary>
    /// The "gameSettings" object: the defaults overlaid with the stored values. A stored value that
    /// does not parse or does not suit its key is reported through <paramref name="broken"/> and the
    /// default stays.
    /// </summary>
    public static JsonObject Compose(IReadOnlyList<KeyValuePair<string, string>> stored, Action<string, string> broken)
    {
        var values = new JsonObject();
        foreach (var (key, _, initial) in Entries)
        {
            values[key] = initial?.DeepClone();
        }
        foreach (var (key, json) in stored)
        {
            if (!StoredJson.TryParse(json, out var value))
            {
                broken(key, "not JSON");
            }
            else if (Check(key, value) is { } problem)
            {
                broken(key, problem);
            }
            else
            {
                values[key] = value;
            }
        }
        return values;
    }

    private static int IndexOf(string key)
    {
        for (var i = 0; i < Entries.Count; i++)
        {
            if (Entries[i].Key == key)
            {
                return i;
            }
        }
        return -1;
    }

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Text => "a string or null",
        Kind.Real => "a number",
        _ => "true or false",
    };
}
