using System.Globalization;
using System.Reflection;
using System.Text;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Data;
using Quillmoor.Game.Helpers;
using Quillmoor.Sdk.Hub;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.App.Debug;

/// <summary>
/// The designer's and tester's panel over the game: the build, live frame figures and the debug commands. It is an
/// overlay, so it shows over a fight without replacing the in-game panel, and the fight goes on behind it.
/// </summary>
internal sealed class DebugPanel : OverlayView
{
    /// <summary>The content type it is registered under.</summary>
    public const string Type = "DebugPanel";

    /// <summary>Seconds between two refreshes of the frame figures.</summary>
    public const float FiguresInterval = 0.25f;

    /// <summary>Seconds a first press of the clear button waits for the confirming second press.</summary>
    public const float ConfirmWindow = 3f;

    private readonly StringBuilder _figures = new(160);
    private float _figuresClock;
    private int _framesCounted;
    private float _secondsCounted;
    private float _clearArmedUntil = float.NegativeInfinity;
    private int _upgradeIndex;
    private int _sceneIndex;

    public Text? BuildText { get; set; }
    public Text? FiguresText { get; set; }
    public Text? StatusText { get; set; }
    public Text? UpgradeText { get; set; }
    public Text? LevelText { get; set; }
    public Text? AbIdText { get; set; }
    public Text? AbGroupText { get; set; }
    public Text? LeagueText { get; set; }
    public Text? PlaceText { get; set; }
    public Text? SceneText { get; set; }
    public Text? GodModeText { get; set; }
    public Text? OfflineText { get; set; }
    public Text? ClearText { get; set; }

    /// <summary>The session's recording, which the panel can save; null when the session is not recorded.</summary>
    public SessionRecorder? Recorder { get; set; }

    /// <summary>Where saved recordings go.</summary>
    public string RecordingsFolder { get; set; } = "recordings";

    /// <summary>Draw calls of the last frame, when the renderer counts them.</summary>
    public Func<int>? DrawCalls { get; set; }

    public int PlayerLevel { get; private set; } = 1;
    public int AbTestId { get; private set; }
    public int AbTestGroup { get; private set; }
    public int League { get; private set; }
    public int Place { get; private set; } = 1;

    /// <summary>The build as the panel shows it: the stamps, the version with its commit, the build date.</summary>
    public static string BuildLine()
    {
        var assembly = typeof(DebugPanel).Assembly;
        string date = "unknown";
        foreach (var meta in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (meta.Key == "BuildDate" && meta.Value is { Length: > 0 } value)
                date = value;
        }
        // The informational version is the project's version, a '+' and the full commit: the short commit is enough.
        var version = CommandLine.BuildVersion.Split('+');
        string commit = version.Length > 1 ? version[1][..Math.Min(7, version[1].Length)] : "no commit";
        return $"{JenkinsBuffer.ItemName} #{JenkinsBuffer.BuildNumber} · bundle {ProjectSettingsBuffer.BundleVersion} ({ProjectSettingsBuffer.BundleVersionCode})"
            + $"\nversion {version[0]} · {commit} · built {date}\n{JenkinsBuffer.BuildParameters.Replace(",", ", ", StringComparison.Ordinal)}";
    }

    /// <inheritdoc />
    public override void Open(OverlayParams overlayParams)
    {
        base.Open(overlayParams);
        PlayerLevel = PlayerData.PlayerLevel;
        League = PlayerData.LeaderboardLeagueIndex;
        Place = Math.Max(1, PlayerData.LeaderboardPosition);
        if (BuildText is { } build)
            build.Value = BuildLine();
        _clearArmedUntil = float.NegativeInfinity;
        ShowAll();
    }

    public void StepUpgrade(int by)
    {
        _upgradeIndex = Wrap(_upgradeIndex + by, DebugCommands.AllUpgrades.Count);
        ShowAll();
    }

    public void GrantUpgrade()
    {
        var (kind, type) = DebugCommands.AllUpgrades[_upgradeIndex];
        Status(DebugCommands.GrantUpgrade(kind, type));
    }

    public void StepLevel(int by)
    {
        PlayerLevel = Math.Max(1, PlayerLevel + by);
        Status(DebugCommands.SetPlayerLevel(PlayerLevel));
    }

    public void PlayLevel() => Status(DebugCommands.PlayLevel());

    public void ToggleGodMode() => Status(DebugCommands.SetGodMode(!PlayerBehaviour.GodMode));

    public void ToggleOffline() => Status(DebugCommands.SetOffline(!Application.SimulateOffline));

    public void StepAbTest(int idBy, int groupBy)
    {
        AbTestId = Math.Max(0, AbTestId + idBy);
        AbTestGroup = Math.Max(0, AbTestGroup + groupBy);
        ShowAll();
    }

    public void SendAbTest() => Status(DebugCommands.SendAbTest(AbTestId, AbTestGroup));

    public void StepLeague(int leagueBy, int placeBy)
    {
        League = Math.Max(0, League + leagueBy);
        Place = Math.Max(1, Place + placeBy);
        ShowAll();
    }

    public void SetLeague() => Status(DebugCommands.SetLeague(League, Place));

    public void SendTestEvent() => Status(DebugCommands.SendTestEvent());

    public void StepScene(int by)
    {
        _sceneIndex = Wrap(_sceneIndex + by, SceneCatalog.DemoNames.Length);
        ShowAll();
    }

    public void SaveRecording() => Status(DebugCommands.SaveRecording(Recorder, RecordingsFolder));

    public void OpenScene() => Status(DebugCommands.OpenScene(SceneCatalog.DemoNames[_sceneIndex]));

    /// <summary>The first press arms the clear; a second press within <see cref="ConfirmWindow"/> seconds does it.</summary>
    public void PressClear()
    {
        float now = Time.UnscaledTime;
        if (now > _clearArmedUntil)
        {
            _clearArmedUntil = now + ConfirmWindow;
            Status("Press again to delete every stored value and restart");
            return;
        }
        _clearArmedUntil = float.NegativeInfinity;
        Status(DebugCommands.ClearPreferencesAndRestart());
    }

    protected override void Update()
    {
        // The back key goes to what lies under the panel (the menu); the panel steps aside so that screen is seen.
        if (Quillmoor.Engine.Devices.Input.BackButtonPressed && Nav.Overlay?.ActiveOverlayView == this)
        {
            Nav.Overlay.Close();
            return;
        }
        _framesCounted++;
        _secondsCounted += Time.UnscaledDeltaTime;
        _figuresClock += Time.UnscaledDeltaTime;
        if (_figuresClock >= FiguresInterval)
        {
            ShowFigures();
            _figuresClock = 0f;
            _framesCounted = 0;
            _secondsCounted = 0f;
        }
        Set(ClearText, Time.UnscaledTime <= _clearArmedUntil ? "SURE? PRESS AGAIN" : "CLEAR + RESTART");
    }

    private void ShowFigures()
    {
        if (FiguresText is not { } text)
            return;
        float frameMs = _framesCounted > 0 ? _secondsCounted * 1000f / _framesCounted : 0f;
        float fps = frameMs > 0f ? 1000f / frameMs : 0f;
        int pooled = 0, inUse = 0;
        // Demo scenes may have no pools; the singleton's own look-up would log that as an error.
        if (ObjectPooling.FindActive() is { } pools)
        {
            foreach (var data in pools.ObjectDatas)
            {
                pooled += data.AllObjects.Count;
                inUse += data.AllObjects.Count - data.PooledObjects.Count;
            }
        }
        var c = CultureInfo.InvariantCulture;
        _figures.Clear();
        _figures.Append(c, $"{fps:0} fps · {frameMs:0.0} ms a frame · {EngineHost.Current.PhysicsWorld.LastFrameStepMilliseconds:0.00} ms physics");
        if (DrawCalls is { } draws)
            _figures.Append(c, $" · {draws()} draw calls");
        _figures.Append(c, $"\n{EngineHost.Current.LiveComponentCount} live components · {pooled} pooled ({inUse} in use)");
        text.Value = _figures.ToString();
    }

    private void ShowAll()
    {
        var c = CultureInfo.InvariantCulture;
        var (kind, type) = DebugCommands.AllUpgrades[_upgradeIndex];
        Set(UpgradeText, $"{type} ({kind})");
        Set(LevelText, PlayerLevel.ToString(c));
        Set(AbIdText, AbTestId.ToString(c));
        Set(AbGroupText, AbTestGroup.ToString(c));
        Set(LeagueText, League.ToString(c));
        Set(PlaceText, Place.ToString(c));
        Set(SceneText, SceneCatalog.DemoNames[_sceneIndex]);
        Set(GodModeText, PlayerBehaviour.GodMode ? "GOD: ON" : "GOD: OFF");
        Set(OfflineText, Application.SimulateOffline ? "OFFLINE: ON" : "OFFLINE: OFF");
        ShowFigures();
    }

    private void Status(string line)
    {
        Quillmoor.Engine.Diagnostics.Log.Info("Debug panel: " + line);
        Set(StatusText, line);
        ShowAll();
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null && text.Value != value)
            text.Value = value;
    }

    private static int Wrap(int index, int count) => ((index % count) + count) % count;
}
