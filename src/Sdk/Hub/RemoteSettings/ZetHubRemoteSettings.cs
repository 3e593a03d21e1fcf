using System.Globalization;
using Quillmoor.Engine;
using Json = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Sdk.Hub.RemoteSettings;

/// <summary>
/// Remote settings from the initialization answer's "settings" (a JSON object as text), with the last copy
/// kept under "settings" in the preferences store for offline starts.
/// </summary>
public sealed class ZetHubRemoteSettings : ZetRemoteSettingsProvider
{
    private const string RemoteSettingsKey = "settings";

    private static Dictionary<string, object?> _settings = new();

    /// <summary>
    /// Creates the provider; it waits for the backend client's initialization answer, or for the client to be offline
    /// or fail.
    /// </summary>
    public ZetHubRemoteSettings()
    {
        ZetHub.Initialized += OnHubInitialized;
        ZetHub.StatusChanged += OnHubStatusChanged;
    }

    [ResetOnNewHost]
    internal static void ResetStatics() => _settings = new Dictionary<string, object?>();

    private void OnHubInitialized(Dictionary<string, object?> parameters, ZetHubGameSettings settings)
    {
        ZetHub.Initialized -= OnHubInitialized;
        ZetHub.StatusChanged -= OnHubStatusChanged;
        if (!parameters.TryGetValue(RemoteSettingsKey, out var raw))
        {
            Log.Debug("Server did NOT return any RemoteSettings");
            InitializeFromStoredCopy();
            return;
        }
        if (raw is not string text || Json.Parse(text) is not Dictionary<string, object?> map)
        {
            // A broken answer must not replace a good copy: the game goes on with the last settings it had.
            Log.Error("Server sent \"settings\" that is not a JSON text of an object; the stored copy is used. Value: " + raw);
            InitializeFromStoredCopy();
            return;
        }
        _settings = map;
        Prefs.SetString(RemoteSettingsKey, text);
        SetRemoteSettingsReceived(true);
    }

    private void OnHubStatusChanged(ZetHub.InitializationStatus status)
    {
        if (status is not (ZetHub.InitializationStatus.WaitingToConnectInternet or ZetHub.InitializationStatus.Failed))
            return;
        // A later successful initialization still brings the server's settings.
        ZetHub.StatusChanged -= OnHubStatusChanged;
        InitializeFromStoredCopy();
    }

    private void InitializeFromStoredCopy()
    {
        bool exists = Prefs.HasKey(RemoteSettingsKey);
        if (exists)
            _settings = ParseSettings(Prefs.GetString(RemoteSettingsKey, null));
        SetRemoteSettingsReceived(exists);
    }

    private Dictionary<string, object?> ParseSettings(string? text)
    {
        if (Json.Parse(text) is Dictionary<string, object?> map)
            return map;
        if (text is not null)
            Log.Error("Remote settings are not a JSON object; none are used. Text: " + text);
        return new Dictionary<string, object?>();
    }

    private bool CheckReceived()
    {
        if (IsRemoteSettingsReceived)
            return true;
        Log.Error("MoxRemoteSettings did NOT received!");
        return false;
    }

    /// <inheritdoc />
    public override bool HasKey(string key) => CheckReceived() && _settings.ContainsKey(key);

    /// <inheritdoc />
    /// <remarks>A present value that is not an integer gives 0.</remarks>
    public override int GetInt(string key, int defaultValue)
    {
        if (!CheckReceived() || !_settings.TryGetValue(key, out var value))
            return defaultValue;
        return ReadText(key, value) is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var result) ? result : 0;
    }

    /// <inheritdoc />
    /// <remarks>A present value that is not a number gives 0.</remarks>
    public override float GetFloat(string key, float defaultValue)
    {
        if (!CheckReceived() || !_settings.TryGetValue(key, out var value))
            return defaultValue;
        return ReadText(key, value) is { } text && float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var result) ? result : 0f;
    }

    /// <inheritdoc />
    /// <remarks>A present value that is not "true" or "false" gives false.</remarks>
    public override bool GetBool(string key, bool defaultValue)
    {
        if (!CheckReceived() || !_settings.TryGetValue(key, out var value))
            return defaultValue;
        return ReadText(key, value) is { } text && bool.TryParse(text, out var result) && result;
    }

    /// <inheritdoc />
    /// <remarks>
    /// Numbers are given in the current culture, objects and lists as JSON; an object or list that has no JSON text
    /// (a number beyond the range of a double inside it) gives the default.
    /// </remarks>
    public override string GetString(string key, string defaultValue)
    {
        if (!CheckReceived() || !_settings.TryGetValue(key, out var value))
            return defaultValue;
        return ReadText(key, value) ?? defaultValue;
    }

    /// <inheritdoc />
    public override Dictionary<string, object?> GetObject(string key, Dictionary<string, object?>? defaultValue)
    {
        if (CheckReceived() && _settings.TryGetValue(key, out var value) && value is Dictionary<string, object?> map)
            return map;
        return defaultValue is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(defaultValue);
    }

    /// <inheritdoc />
    /// <remarks>Items that cannot be converted are left out; a list with none left gives the default.</remarks>
    public override List<T> GetArray<T>(string key, List<T>? defaultValue)
    {
        var fallback = defaultValue is null ? new List<T>() : new List<T>(defaultValue);
        if (!CheckReceived() || !_settings.TryGetValue(key, out var value))
            return fallback;
        if (value is not List<object?> items)
        {
            Log.Error("Incoming object is NOT list!!!!");
            return fallback;
        }
        var converted = new List<T>(items.Count);
        foreach (var item in items)
        {
            if (TryConvert(key, item, out T element))
                converted.Add(element);
        }
        return converted.Count > 0 ? converted : fallback;
    }

    private bool TryConvert<T>(string key, object? item, out T element)
    {
        if (item is T typed)
        {
            element = typed;
            return true;
        }
        element = default!;
        if (item is null)
            return false;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        try
        {
            if (target == typeof(string))
            {
                if (ReadText(key, item) is not { } text)
                    return false;
                element = (T)(object)text;
                return true;
            }
            if (item is IConvertible)
            {
                element = (T)Convert.ChangeType(item, target, CultureInfo.CurrentCulture);
                return true;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
        }
        return false;
    }

    // The text of a value: strings as they are, numbers in the current culture, maps and lists as JSON. A map or
    // list holding a number beyond the range of a double (read as infinity) has no JSON text: it is logged and
    // read as a value of the wrong form, so neither a look-up nor a remote variable's update can throw.
    private string? ReadText(string key, object? value)
    {
        switch (value)
        {
            case null:
                return "";
            case string s:
                return s;
            case bool b:
                return b ? bool.TrueString : bool.FalseString;
            case IFormattable f:
                return f.ToString(null, CultureInfo.CurrentCulture);
        }
        try
        {
            return System.Text.Json.JsonSerializer.Serialize(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or System.Text.Json.JsonException)
        {
            Log.Error("Remote setting '" + key + "' cannot be read as text (" + e.Message + "); it is taken as a value of the wrong form.");
            return null;
        }
    }
}
