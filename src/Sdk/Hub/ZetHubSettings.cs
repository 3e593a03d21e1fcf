using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Sdk.Logging;
using Json = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Sdk.Hub;

/// <summary>
/// The controller's backend settings as deployed: the content file "hub.json" (game id, secret key, tracker
/// URL, game switches), then the environment (<see cref="UrlVariable"/>, <see cref="GameIdVariable"/>,
/// <see cref="SecretKeyVariable"/>), then the command line's --hub-url. The key is only ever handed to the
/// controller; it is never logged.
/// </summary>
[Serializable]
public sealed class ZetHubSettings
{
    /// <summary>The content file the settings are read from.</summary>
    public const string FileName = "hub.json";
    /// <summary>The environment setting that overrides the tracker URL.</summary>
    public const string UrlVariable = "QUILLMOOR_HUB_URL";
    /// <summary>The environment setting that overrides the game id.</summary>
    public const string GameIdVariable = "QUILLMOOR_HUB_GAME_ID";
    /// <summary>The environment setting that overrides the secret key.</summary>
    public const string SecretKeyVariable = "QUILLMOOR_HUB_SECRET_KEY";

    /// <summary>The game's backend id.</summary>
    public int gameId;
    /// <summary>The game's backend key; never logged.</summary>
    public string secretKey = "";
    /// <summary>The backend's base URL.</summary>
    public string trackerUrl = ZetHub.DefaultTrackerUrl;
    /// <summary>The game's switches for the client.</summary>
    public GameSettings gameSettings = new();

    /// <summary>Reads the settings; each missing or bad part is logged and left at its default.</summary>
    public static ZetHubSettings Load(string? hubUrlOption = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var log = new ZetLog(nameof(ZetHubSettings), DebugLevels.Info);
        var text = ContentFiles.ReadText(FileName);
        var settings = text is null ? null : Json.FromJson<ZetHubSettings>(text);
        if (settings is null)
        {
            log.Error("Backend settings '" + FileName + "' are missing or unreadable; the client stays offline until a game id is set.");
            settings = new ZetHubSettings();
        }
        settings.gameSettings ??= new GameSettings();
        settings.secretKey ??= "";

        if (environment(UrlVariable) is { Length: > 0 } url)
            settings.trackerUrl = url;
        if (environment(GameIdVariable) is { Length: > 0 } id)
        {
            if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
                settings.gameId = parsed;
            else
                log.Error(GameIdVariable + " is not an integer: '" + id + "'; keeping " + settings.gameId.ToString(CultureInfo.InvariantCulture));
        }
        if (environment(SecretKeyVariable) is { Length: > 0 } key)
            settings.secretKey = key;
        if (!string.IsNullOrWhiteSpace(hubUrlOption))
            settings.trackerUrl = hubUrlOption;
        return settings;
    }

    /// <summary>Points the client at the tracker URL and gives the controller its settings; call before adding it.</summary>
    public ZetHubControllerBase Apply(ZetHubControllerBase controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ZetHub.UseTrackerUrl(trackerUrl);
        return controller.WithSettings(gameId, secretKey, gameSettings);
    }
}
