using System.Collections;
using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Sdk.Logging;
using Quillmoor.Sdk.Utils;
using ZettaCoroutine;

namespace Quillmoor.Sdk.Hub;

/// <summary>
/// Chooses a quality level from 1 (lowest) to 10 so the game reaches its target frame rate: the level stored by an
/// earlier tuning, else the backend's recommendation, else a quick measurement at start; a snapshot-and-apply
/// search may refine it. The controller turns each applied level into a render resolution.
/// </summary>
public class ZetHubLiveTune : IDisposable
{
    /// <summary>Where the level in force came from.</summary>
    public enum LiveTuneSource
    {
        /// <summary>No level from the backend or a measurement: none yet, or one stored by an earlier tuning.</summary>
        None = 0,
        /// <summary>The backend's recommendation from the initialization answer.</summary>
        Remote = 1,
        /// <summary>Measured on this device by the tuning.</summary>
        Runtime = 2,
    }

    /// <summary>Frame-rate samples per second of measurement.</summary>
    public const int SampleRate = 10;
    /// <summary>
    /// The preferences key of the final level, and the key of the backend's recommendation in the initialization
    /// answer.
    /// </summary>
    public const string QualitySettingKey = "qualitySetting";
    /// <summary>The preferences key of the local switch.</summary>
    public const string LiveTuneEnabledKey = "LiveTuneEnabled";
    /// <summary>The lowest quality level.</summary>
    public const int MinQualitySetting = 1;
    /// <summary>The highest quality level, the one the game starts with.</summary>
    public const int MaxQualitySetting = 10;

    private readonly Dictionary<int, float> _previousSamples = new();
    private readonly ZetHubFpsSampler _fpsSampler = new();
    private readonly int _minInitialFpsLimit = 20;
    private int _isLiveTuneEnabled = -1;
    private bool _isLiveTuneEnabledFromGameSettings;
    private LiveTuneSource _source = LiveTuneSource.None;
    private int _receivedQualitySetting;
    private int _targetFps = 60;
    private int _initialWidth;
    private int _initialHeight;
    private int _initialFps = -1;
    private float _fpsOnPreviousSnapshot = -1f;
    private float _fpsOnlastSnapshot = -1f;
    private bool _waitingForApplyResult;
    private bool _isConfigApplied;
    private int _previousQualitySetting = MaxQualitySetting;
    private int _currentQualitySetting = MaxQualitySetting;
    private bool _disposed;

    /// <summary>Creates the tuner; it starts once the backend client is initialized, if live tuning is on.</summary>
    public ZetHubLiveTune()
    {
        Log = new ZetLog(nameof(ZetHubLiveTune), DebugLevels.Debug);
        ZetHub.DoAfterInitialized((_, settings) =>
        {
            if (!_disposed)
                StartUp(settings);
        });
    }

    /// <summary>Raised whenever a level is applied.</summary>
    public event Action<int>? QualitySettingsApplied;

    /// <summary>Raised when the final level is set: level, frame rate, where the level came from.</summary>
    public event Action<int, int, LiveTuneSource>? TuningCompleted;

    /// <summary>The tuner's logger.</summary>
    public ZetLog Log { get; }

    /// <summary>A final level was set or loaded.</summary>
    public bool IsTuningCompleted { get; private set; }

    /// <summary>The screen width when tuning began; 0 before.</summary>
    public int InitialWidth => _initialWidth;

    /// <summary>The screen height when tuning began; 0 before.</summary>
    public int InitialHeight => _initialHeight;

    /// <summary>The level in force.</summary>
    public int CurrentQualitySetting => _currentQualitySetting;

    /// <summary>The frame rate aimed at: 60, or 30 on slow devices.</summary>
    public int TargetFps => _targetFps;

    /// <summary>Where the level in force came from.</summary>
    public LiveTuneSource Source => _source;

    /// <summary>The average frame rate measured at each level.</summary>
    public IReadOnlyDictionary<int, float> Samples => _previousSamples;

    /// <summary>True when both the local switch ("LiveTuneEnabled", on unless stored off) and the backend's are on.</summary>
    public bool IsLiveTuneEnabled
    {
        get
        {
            if (_isLiveTuneEnabled == -1)
                _isLiveTuneEnabled = Prefs.HasKey(LiveTuneEnabledKey) ? Prefs.GetInt(LiveTuneEnabledKey, 1) : 1;
            return _isLiveTuneEnabled == 1 && _isLiveTuneEnabledFromGameSettings;
        }
        set
        {
            _isLiveTuneEnabled = value ? 1 : 0;
            Prefs.SetInt(LiveTuneEnabledKey, _isLiveTuneEnabled);
        }
    }

    /// <inheritdoc />
    /// <remarks>Work still to come is skipped.</remarks>
    public void Dispose()
    {
        _disposed = true;
        GC.SuppressFinalize(this);
    }

    private void StartUp(ZetHubGameSettings settings)
    {
        _isLiveTuneEnabledFromGameSettings = settings.LiveTuneEnabled;
        if (!IsLiveTuneEnabled)
            return;
        _initialWidth = EngineHost.Current.Platform.ScreenWidth;
        _initialHeight = EngineHost.Current.Platform.ScreenHeight;
        _source = LiveTuneSource.None;
        CoroutineController.DoAfterFixedUpdate(LoadConfig, null, ignoreTimeScale: true);
    }

    private void LoadConfig()
    {
        if (_disposed)
            return;
        int stored = Prefs.GetInt(QualitySettingKey, -1);
        if (stored >= 0)
        {
            IsTuningCompleted = true;
            _receivedQualitySetting = stored;
            Log.Debug("Local Config will be applied. QualitySetting: " + stored.ToString(CultureInfo.InvariantCulture));
            ApplyConfig(stored);
            _isConfigApplied = true;
            return;
        }
        if (!InternetConnectionController.HasConnection)
        {
            QuickTune();
            return;
        }
        ZetHub.DoAfterInitialized((parameters, _) =>
        {
            if (!parameters.TryGetValue(QualitySettingKey, out var raw))
            {
                Log.Debug("Server did NOT return any QualitySetting");
                QuickTune();
                return;
            }
            if (!int.TryParse(ZetHubHelper.TextOf(raw), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
            {
                Log.Error("Server returned MALFORMED QualitySetting");
                QuickTune();
                return;
            }
            _source = LiveTuneSource.Remote;
            _receivedQualitySetting = level;
            Log.Debug("Received QualitySetting from Server. QualitySetting: " + level.ToString(CultureInfo.InvariantCulture));
            ApplyConfig(level);
            _isConfigApplied = true;
        });
    }

    private void ApplyConfig(int level)
    {
        Log.Info("Config will be applied. QualitySetting: " + level.ToString(CultureInfo.InvariantCulture));
        SetQualitySetting(level);
    }

    private bool CanBeTuned()
    {
        if (!IsLiveTuneEnabled)
        {
            Log.Debug("LiveTune is DISABLED");
            return false;
        }
        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return false;
        }
        if (_waitingForApplyResult)
        {
            Log.Warning("There is unapplied results. Snapshot will NOT be taken");
            return false;
        }
        return true;
    }

    /// <summary>Measures about 2 s of frames and, when the rate is well under the target, lowers the level to match.</summary>
    public void QuickTune()
    {
        if (!CanBeTuned())
            return;
        Log.Debug("QuickTune is started. Taking sample");
        _fpsSampler.TakeSample(30, 15, average =>
        {
            RecordSample(_currentQualitySetting, average);
            if (average / _targetFps > 0.75f)
            {
                Log.Debug("Average FPS: " + Text(average) + ", No need to QuickTune!");
                return;
            }
            _initialFps = (int)average;
            int level = LevelFor(average);
            Log.Debug("QuickTune is finished. Average FPS: " + Text(average) + ", QualitySetting: " + level.ToString(CultureInfo.InvariantCulture));
            SetQualitySetting(level);
        });
    }

    /// <summary>Measures <paramref name="duration"/> seconds of frames at the current level for the next <see cref="ApplyResult"/>.</summary>
    public void TakeSnapshot(int duration)
    {
        if (!CanBeTuned())
            return;
        Log.Debug("Taking Snapshot");
        _fpsSampler.TakeSample(duration * SampleRate, SampleRate, average =>
        {
            Log.Debug("## Average FPS: " + Text(average));
            RecordSample(_currentQualitySetting, average);
            if (!(_fpsOnlastSnapshot > 0f) && _initialFps == -1)
            {
                _initialFps = (int)average;
                Log.Debug("Initial FPS: " + _initialFps.ToString(CultureInfo.InvariantCulture));
            }
            _waitingForApplyResult = true;
            _fpsOnPreviousSnapshot = _fpsOnlastSnapshot;
            _fpsOnlastSnapshot = average;
        });
    }

    /// <summary>Moves the level by the last snapshot, or makes it final when the target is reached or the search settles.</summary>
    public void ApplyResult()
    {
        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return;
        }
        if (!_waitingForApplyResult)
        {
            Log.Debug("No Snapshot to Apply");
            return;
        }
        if (_isConfigApplied && _fpsOnPreviousSnapshot < 0f)
        {
            Log.Debug("Config applied but previous snapshot is NOT available. Wait for next capture.");
            _waitingForApplyResult = false;
            return;
        }
        _waitingForApplyResult = false;
        if (_fpsOnlastSnapshot <= _minInitialFpsLimit || (_currentQualitySetting <= 5 && _fpsOnlastSnapshot <= _minInitialFpsLimit * 2))
            _targetFps = 30;

        float ratio = _fpsOnlastSnapshot / _targetFps;
        float increase = (_fpsOnlastSnapshot - _fpsOnPreviousSnapshot) / _targetFps;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "FpsToTarget: {0},\nIncreaseInLastTry: {1},\nFpsOnPreviousSnapshot: {2},\nCurrentQualitySetting: {3}",
            ratio, increase, _fpsOnPreviousSnapshot, _currentQualitySetting));

        if (ratio > 0.9f)
        {
            if (ratio > 0.95f && increase > 0.3f && _fpsOnPreviousSnapshot >= 0f)
            {
                Log.Debug("Target FPS is reached. But There was too big difference try higher value");
                int level = Midpoint();
                SetQualitySetting(level == _currentQualitySetting ? _currentQualitySetting + 1 : level);
                return;
            }
            Log.Debug("Target FPS is reached");
            FinalizeQualitySetting(_currentQualitySetting);
            return;
        }
        if (Math.Abs(increase) < 0.05f)
        {
            Log.Debug("Nothing changed on last try, stay! targetFrameRate:" + Text(_fpsOnlastSnapshot));
            FinalizeQualitySetting(_currentQualitySetting);
            return;
        }
        if (increase < -0.2f)
        {
            Log.Debug("Gone too bad, try lower value");
            int level = Midpoint();
            SetQualitySetting(level == _currentQualitySetting ? _currentQualitySetting - 1 : level);
            return;
        }
        if (increase < -0.05f)
        {
            Log.Debug("Gone a little bad, go back and stay");
            SetQualitySetting(_previousQualitySetting);
            // Going back to a measured level has already ended the search on the best one.
            if (!IsTuningCompleted)
                FinalizeQualitySetting(_currentQualitySetting);
            return;
        }
        Log.Debug("Got better");
        int next = LevelFor(_fpsOnlastSnapshot);
        SetQualitySetting(next >= _currentQualitySetting ? _currentQualitySetting - 1 : next);
    }

    /// <summary>Sets a level (clamped to 1..10); coming back to a level already measured ends the search on the best one.</summary>
    protected virtual void SetQualitySetting(int qualitySetting)
    {
        int level = Math.Clamp(qualitySetting, MinQualitySetting, MaxQualitySetting);
        if (level == _currentQualitySetting)
        {
            Apply(level);
            return;
        }
        bool finalize = false;
        if (_previousSamples.ContainsKey(level))
        {
            Log.Debug("We are in a loop, choose best sample and continue");
            int bestLevel = 0;
            float bestFps = 0f;
            foreach (var (sampledLevel, fps) in _previousSamples)
            {
                if (fps > bestFps)
                {
                    bestLevel = sampledLevel;
                    bestFps = fps;
                }
            }
            Log.Debug("## BEST SAMPLE: QualitySetting: " + bestLevel.ToString(CultureInfo.InvariantCulture) + ", FPS: " + Text(bestFps));
            level = Math.Clamp(bestLevel, MinQualitySetting, MaxQualitySetting);
            _fpsOnlastSnapshot = bestFps;
            finalize = true;
        }
        Log.Debug("Set QualitySetting: " + level.ToString(CultureInfo.InvariantCulture));
        _previousQualitySetting = _currentQualitySetting;
        _currentQualitySetting = level;
        Apply(level);
        if (finalize)
            FinalizeQualitySetting(level);
    }

    private void Apply(int level)
    {
        Application.TargetFrameRate = _targetFps;
        Display.VSync = false;
        QualitySettingsApplied?.Invoke(level);
    }

    private void FinalizeQualitySetting(int level)
    {
        IsTuningCompleted = true;
        Log.Info("Best value for Quality Setting is: " + level.ToString(CultureInfo.InvariantCulture) + ", best FPS available: " + Text(_fpsOnlastSnapshot));
        Prefs.SetInt(QualitySettingKey, level);
        int finalFps = (int)_fpsOnlastSnapshot;
        // A loop back to an unmeasured best level has no rate to aim at; the target stays.
        if (finalFps > 0)
            Application.TargetFrameRate = finalFps;
        if (level != _receivedQualitySetting)
            _source = LiveTuneSource.Runtime;
        ReportPerformance(level, _initialFps, finalFps);
        TuningCompleted?.Invoke(level, finalFps, _source);
    }

    /// <summary>Sends the performance report (once; failures are only logged).</summary>
    public void ReportPerformance(int qualitySetting, int initialFps, int finalFps) =>
        CoroutineController.StartCoroutine(ReportPerformanceRoutine(qualitySetting, initialFps, finalFps), "PerformanceReport", overrideIfExists: true);

    private IEnumerator ReportPerformanceRoutine(int qualitySetting, int initialFps, int finalFps)
    {
        if (!ZetHub.IsInitialized || ZetHub.Config is not { } config)
        {
            Log.Error("ZetHub is NOT Initialized yet!");
            yield break;
        }
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "PerformanceReport:\nplayerId:{0}\ngameId: {1}\nqualitySetting: {2}\ninitialFps: {3}\nfinalFps: {4}",
            ZetHub.PlayerId, config.GameId, qualitySetting, initialFps, finalFps));
        var form = ZetHub.CreateRequest();
        form.AddField("deviceModel", config.DeviceModel);
        form.AddField("deviceOs", config.DeviceOs);
        form.AddField("qualitySetting", qualitySetting);
        form.AddField("initialFps", initialFps);
        form.AddField("finalFps", finalFps);
        using var request = ZetHubReporting.Post(string.Format(CultureInfo.InvariantCulture, "{0}/performance", ZetHub.ZetHubTrackerUrl), form, 0);
        request.ChunkedTransfer = false;
        yield return request.Send();

        if (request.ResponseCode != 200)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Performance report REJECTED! responseCode: {0} errorCode: {1}", request.ResponseCode, request.Text));
            yield break;
        }
        if (ZetHubHelper.GetServerResult(request.Text, out _))
            Log.Info("Performance report is sent!");
    }

    private void RecordSample(int level, float average)
    {
        if (_previousSamples.ContainsKey(level))
        {
            Log.Warning("Sample is ALREADY recorded");
            return;
        }
        _previousSamples.Add(level, average);
    }

    private int LevelFor(float fps) => LevelFor(fps, _targetFps);

    /// <summary>The level whose share of the target rate matches <paramref name="fps"/>: clamp(round(fps × 9 / target + 1), 1, 10), halves to even.</summary>
    internal static int LevelFor(float fps, int targetFps) =>
        Math.Clamp((int)MathF.Round(fps * 9f / targetFps + 1f, MidpointRounding.ToEven), MinQualitySetting, MaxQualitySetting);

    private int Midpoint() => (int)MathF.Round((_previousQualitySetting + _currentQualitySetting) * 0.5f, MidpointRounding.ToEven);

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
