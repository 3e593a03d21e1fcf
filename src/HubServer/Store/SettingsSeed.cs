/*
 * Collects start-up settings as pairs of key and JSON text, along with messages for the entries it
 * refuses. From reads the file first and the command line second, and both go through the same two
 * add methods. A key given in both places stays in the list twice, the file's entry first.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmoor.HubServer.Store;

/// <summary>
/// Settings to write into the store at start, from a JSON file and from command-line pairs.
/// A bad entry is reported and skipped; the good ones still apply.
/// </summary>
/// <remarks>
/// The file holds one object: <c>{"gameSettings": {...}, "remoteSettings": {...}}</c>, either part optional.
/// A command-line value is read as JSON when it parses (5, true, "x", {"a":1}) and as a plain string otherwise.
/// </remarks>
internal sealed class SettingsSeed
{
    public const int MaxKeyLength = 128;

    public List<KeyValuePair<string, string>> GameSettings { get; } = [];

    public List<KeyValuePair<string, string>> RemoteSettings { get; } = [];

    public List<string> Errors { get; } = [];

    public static SettingsSeed From(HubServerOptions options)
    {
        var seed = new SettingsSeed();
        if (options.SettingsFile is { } file)
        {
            seed.AddFile(file);
        }
        foreach (var (key, value) in options.GameSettings)
        {
            seed.AddGameSetting(key, ParseLoose(value), "--game-setting");
        }
        foreach (var (key, value) in options.RemoteSettings)
        {
            seed.AddRemoteSetting(key, ParseLoose(value), "--remote");
        }
        return seed;
    }

    private void AddFile(string path)
    {
        JsonNode? root;
        try
        {
            // A missing, locked or malformed file becomes one message, and From still goes on to
            // the command-line pairs.
            root = JsonNode.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Errors.Add($"settings file {path} cannot be read: {e.Message}");
            return;
        }
        // JSON null parses to a null reference, so it is refused here just as an array or a number
        // is.
        if (root is not JsonObject parts)
        {
            Errors.Add($"settings file {path} must hold a JSON object with \"gameSettings\" and/or \"remoteSettings\"");
            return;
        }
        foreach (var (part, body) in parts)
        {
            // Part names must match exactly, including case; an unknown part does not stop the
            // other from being read.
            if (part is not ("gameSettings" or "remoteSettings"))
            {
                Errors.Add($"settings file {path}: unknown part \"{part}\" skipped");
                continue;
            }
            if (body is not JsonObject entries)
            {
                Errors.Add($"settings file {path}: \"{part}\" must be an object");
                continue;
            }
            foreach (var (key, value) in entries)
            {
                if (part == "gameSettings")
                {
                    AddGameSetting(key, value, path);
                }
                else
                {
                    AddRemoteSetting(key, value, path);
                }
            }
        }
    }

    private void AddGameSetting(string key, JsonNode? value, string source)
    {
        if (GameSettingsCatalog.Check(key, value) is { } problem)
        {
            Errors.Add($"{source}: {problem}; skipped");
            return;
        }
        // A JSON null arrives as a null reference and is stored as the text null, so the pair's
        // value is never a null reference.
        GameSettings.Add(new(key, value?.ToJsonString() ?? "null"));
    }

    private void AddRemoteSetting(string key, JsonNode? value, string source)
    {
        // Only the key's length is checked, unlike game settings, which go through the catalog:
        // 128 characters pass, 129 do not.
        if (key.Length is 0 or > MaxKeyLength)
        {
            Errors.Add($"{source}: a remote setting key must have 1 to {MaxKeyLength} characters; skipped");
            return;
        }
        RemoteSettings.Add(new(key, value?.ToJsonString() ?? "null"));
    }

    /// <summary>
    /// The text 5 becomes a number, while abc or 007 is not valid JSON and becomes a string, later
    /// written with quotes. The text null gives a null reference.
    /// </summary>
    private static JsonNode? ParseLoose(string value)
    {
        try
        {
            return JsonNode.Parse(value);
        }
        catch (JsonException)
        {
            return JsonValue.Create(value);
        }
    }
}
