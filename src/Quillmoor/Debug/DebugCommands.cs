using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Upgrades;
using Quillmoor.Sdk.Analytics;
using Quillmoor.Sdk.Hub;

namespace Quillmoor.App.Debug;

/// <summary>
/// What the debug panel does, apart from how it is shown: each command acts through the game's own services, as
/// play would, and returns a line that says what happened.
/// </summary>
internal static class DebugCommands
{
    /// <summary>The test event the panel sends to the analytics services.</summary>
    public const string TestEventName = "DebugTestEvent";

    /// <summary>Every upgrade the rules know, major ones first, in their declared order.</summary>
    public static IReadOnlyList<(MainUpgradeType Kind, object Type)> AllUpgrades { get; } = ListUpgrades();

    /// <summary>
    /// Deletes every stored preference now and restarts the program without the quit handlers of this session, so
    /// nothing of it is written back and the next run starts as on a fresh device.
    /// </summary>
    public static string ClearPreferencesAndRestart()
    {
        Prefs.DeleteAll();
        Log.Info("Debug: stored preferences cleared; restarting.");
        EngineHost.Current.Restart();
        return "Stored data cleared; restarting";
    }

    /// <summary>Takes one more level of an upgrade, as choosing it on the choice screen would.</summary>
    public static string GrantUpgrade(MainUpgradeType kind, object type)
    {
        if (UpgradeController.Instance is not { } upgrades)
            return "No upgrade rules in this scene";
        upgrades.Upgrade(kind, type);
        return $"{type}: level {upgrades.GetUpgradeLevel(kind, type)}";
    }

    /// <summary>Sets the player level, at least 1; the next level loaded is the one it picks.</summary>
    public static string SetPlayerLevel(int level)
    {
        PlayerData.PlayerLevel = Math.Max(1, level);
        return $"Player level {PlayerData.PlayerLevel}";
    }

    /// <summary>Leaves the level in play and loads the one the player level picks.</summary>
    public static string PlayLevel()
    {
        if (GameController.Instance is not { IsInitialized: true } game)
            return "The game has not started yet";
        game.ReloadLevel();
        var name = InGameController.Instance?.LevelNameFor(PlayerData.PlayerLevel) ?? "?";
        return $"Loading level {PlayerData.PlayerLevel} ({name})";
    }

    /// <summary>Turns the gunman's invulnerability on or off.</summary>
    public static string SetGodMode(bool on)
    {
        PlayerBehaviour.GodMode = on;
        return on ? "God mode on: the gunman takes no damage" : "God mode off";
    }

    /// <summary>Sends the A/B-test attributes through the backend; the answer is logged.</summary>
    public static string SendAbTest(int id, int group)
    {
        if (ZetHub.Reporting is not { } reporting)
            return "The backend client is not set up";
        reporting.UpdateAbTestAttributes(id, group, ok => Log.Info($"Debug: A/B test {id}/{group} {(ok ? "sent" : "refused")}."));
        return $"A/B test {id}, group {group}: sending";
    }

    /// <summary>Stores the leaderboard league and place the game-over panel starts from.</summary>
    public static string SetLeague(int league, int place)
    {
        PlayerData.LeaderboardLeagueIndex = Math.Max(0, league);
        PlayerData.LeaderboardPosition = Math.Max(1, place);
        return $"League {PlayerData.LeaderboardLeagueIndex}, place {PlayerData.LeaderboardPosition}";
    }

    /// <summary>Reports a test event through every analytics service.</summary>
    public static string SendTestEvent()
    {
        ZetAnalyticsController.Report(TestEventName, 1f, new Dictionary<string, object?> { ["source"] = "debug panel" });
        return $"Event '{TestEventName}' sent";
    }

    /// <summary>Makes the device look offline to the game (or online again), as losing the network would.</summary>
    public static string SetOffline(bool offline)
    {
        Application.SimulateOffline = offline;
        return offline ? "Offline: the network looks unreachable" : "Online again";
    }

    /// <summary>Saves the session so far (up to its last 30 minutes' cap) as a file for <c>--replay</c>.</summary>
    public static string SaveRecording(SessionRecorder? recorder, string folder)
    {
        if (recorder is null)
            return "This session is not being recorded";
        var path = Path.Combine(folder, $"session-{DateTime.Now:yyyyMMdd-HHmmss}.qmrec");
        return recorder.Save(path) ? $"Saved {recorder.FrameCount} frames to {path}" : "The recording could not be written (see the log)";
    }

    /// <summary>Loads a demo scene by its name; false when there is none of that name.</summary>
    public static string OpenScene(string name)
    {
        if (SceneCatalog.Find(name) is not { } scene)
            return $"No scene '{name}'";
        EngineHost.Current.RequestSceneLoad(scene);
        return $"Opening {name}";
    }

    private static List<(MainUpgradeType, object)> ListUpgrades()
    {
        var list = new List<(MainUpgradeType, object)>();
        foreach (var major in Enum.GetValues<MajorUpgradeType>())
            list.Add((MainUpgradeType.Major, major));
        foreach (var minor in Enum.GetValues<MinorUpgradeType>())
            list.Add((MainUpgradeType.Minor, minor));
        return list;
    }
}
