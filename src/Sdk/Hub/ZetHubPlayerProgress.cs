using System.Collections;
using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Networking;
using Quillmoor.Sdk.Logging;
using ZettaCoroutine;
using Json = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Sdk.Hub;

/// <summary>
/// Times each numbered step of the game with a stopwatch that stops while the application is paused or out
/// of focus, sums finished attempts by step and result, and reports them to the backend. A finished attempt
/// is never lost: it stays in the preferences store until the backend has taken it.
/// </summary>
public sealed class ZetHubPlayerProgress
{
    /// <summary>The preferences key of the finished attempts not yet taken by the backend.</summary>
    public const string PlayerProgressKey = "hubPlayerProgress";
    /// <summary>The preferences key of the open steps, kept only when progress is persistent.</summary>
    public const string NonFinalizedPlayerProgressKey = "hubNonFinalizedPlayerProgress";
    /// <summary>The scheduler key of the retry routine.</summary>
    public const string RetrySendProgressKey = "hubRetrySendProgress";
    /// <summary>The scheduler key of the send routine.</summary>
    public const string SendProgressKey = "hubSendProgress";
    /// <summary>The preferences key of the flag that the game-start step was closed.</summary>
    public const string GameStartKey = "hubProgressGameStart";
    /// <summary>The preferences key of the tracker's level counter.</summary>
    public const string ProgressLevel = "hubProgressLevel";
    /// <summary>The name of the step from the first start to the first level.</summary>
    public const string GameStartStepName = "GameStart";
    /// <summary>Seconds between attempts to send what the backend has not taken.</summary>
    public const float RetryInterval = 10.0f;

    private const string LevelTooLow = "Level can NOT be lower than 1!";
    private const string BadStatus =
        "Stop progress could not be initiated. Please send one of the following options as status parameter:\n" +
        "- 0: Player failed the level.\n- 1: Player succeeded the level.\n" +
        "- 2: Player failed the level, but still increase the player's level in HUB.";
    private const int SendTimeoutSeconds = 30;

    private readonly PlayerProgressCollection _playerProgressCollection = new();
    private readonly PlayerProgressJson _json = new();
    private readonly bool _isPersistent;
    private readonly Action<bool> _onPause;
    private readonly Action<bool> _onFocus;
    private readonly Action _sendAllProgress;
    private PlayerProgressDictionary _nonFinalizedProgressDictionary = new();
    private PlayerProgressDictionary _finalizedPlayerProgressDictionary = new();
    private readonly List<PlayerProgress> _waitingToBeSentProgressList = new();
    // What is stored while a send is under way: the finished attempts merged with the waiting ones, in copies
    // kept from one store to the next (the records themselves must not change under the send).
    private readonly PlayerProgressDictionary _storedWithWaiting = new();
    private readonly List<PlayerProgress> _storedCopies = new();
    private bool _isTrackProgressActive;
    private bool _sendQueuedForInitialization;
    // The step name of the level last asked for: a level's step is opened and later closed under the same name.
    private int _namedLevel;
    private string _levelStepName = "";

    /// <summary>
    /// Creates the tracker: opens the game-start step on an install's first run, loads and sends what was stored, and
    /// follows pause and focus.
    /// </summary>
    public ZetHubPlayerProgress(bool isPersistent)
    {
        Log = new ZetLog(nameof(ZetHub), DebugLevels.Debug);
        _isPersistent = isPersistent;
        _sendAllProgress = SendAllProgress;
        ZetHub.DoAfterInitialized((_, settings) => _isTrackProgressActive = settings.TrackProgress);
        _onPause = paused =>
        {
            if (paused)
                PauseAll();
            else
                ResumeAll();
        };
        _onFocus = focused =>
        {
            if (focused)
                ResumeAll();
            else
                PauseAll();
        };
        ZetHubControllerBase.PauseStateChanged += _onPause;
        ZetHubControllerBase.FocusStateChanged += _onFocus;

        if (Prefs.GetInt(GameStartKey, 0) != 1)
            StartProgress(GameStartStepName);
        if (Prefs.HasKey(PlayerProgressKey))
        {
            _finalizedPlayerProgressDictionary = Load(PlayerProgressKey);
            SendAllProgress();
        }
        if (_isPersistent && Prefs.HasKey(NonFinalizedPlayerProgressKey))
            _nonFinalizedProgressDictionary = Load(NonFinalizedPlayerProgressKey);
    }

    /// <summary>The tracker's logger.</summary>
    public ZetLog Log { get; }

    /// <summary>The tracker's own level counter (starts at 1).</summary>
    public static int Level => Prefs.GetInt(ProgressLevel, 1);

    /// <summary>Open steps by name.</summary>
    public IReadOnlyDictionary<string, PlayerProgress> OpenSteps => _nonFinalizedProgressDictionary.AsReadOnly();

    /// <summary>Finished attempts not yet taken by the backend, by key.</summary>
    public IReadOnlyDictionary<string, PlayerProgress> FinalizedSteps => _finalizedPlayerProgressDictionary.AsReadOnly();

    /// <summary>Finished attempts that arrived while a send was under way.</summary>
    public IReadOnlyList<PlayerProgress> WaitingSteps => _waitingToBeSentProgressList;

    /// <summary>"L" and the level in at least three digits.</summary>
    public static string StepNameOf(int level) => "L" + level.ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>Stops listening to the controller's pause and focus signals.</summary>
    public void Detach()
    {
        ZetHubControllerBase.PauseStateChanged -= _onPause;
        ZetHubControllerBase.FocusStateChanged -= _onFocus;
    }

    /// <summary>Opens the step of the tracker's current <see cref="Level"/>.</summary>
    public void StartProgress() => StartProgress(Level);

    /// <summary>
    /// Opens the step of <paramref name="level"/> (at least 1); the first call also closes the game-start step.
    /// </summary>
    public void StartProgress(int level)
    {
        if (level < 1)
        {
            Log.Error(LevelTooLow);
            return;
        }
        if (Prefs.GetInt(GameStartKey, 0) != 1)
        {
            Prefs.SetInt(GameStartKey, 1);
            StopProgress(GameStartStepName, 1);
        }
        StartProgress(LevelStepName(level));
    }

    /// <summary>Pauses the step of the current <see cref="Level"/>.</summary>
    public void PauseProgress() => PauseProgress(Level);

    /// <summary>Pauses the step of <paramref name="level"/>.</summary>
    public void PauseProgress(int level)
    {
        if (level < 1)
        {
            Log.Error(LevelTooLow);
            return;
        }
        PauseProgress(StepNameOf(level));
    }

    /// <summary>Resumes the step of the current <see cref="Level"/>.</summary>
    public void ResumeProgress() => ResumeProgress(Level);

    /// <summary>Resumes the step of <paramref name="level"/>.</summary>
    public void ResumeProgress(int level)
    {
        if (level < 1)
        {
            Log.Error(LevelTooLow);
            return;
        }
        ResumeProgress(StepNameOf(level));
    }

    /// <summary>
    /// Closes the step of the current <see cref="Level"/> with <paramref name="status"/>, as
    /// <see cref="StopProgress(int, int)"/> does.
    /// </summary>
    public void StopProgress(int status) => StopProgress(Level, status);

    /// <summary>
    /// Closes the step of <paramref name="level"/> and sends it: status 1 success, 0 failure, 2 failure that still
    /// advances the level counter (as 1 does).
    /// </summary>
    public void StopProgress(int level, int status)
    {
        if (status is not (0 or 1 or 2))
        {
            Log.Error(BadStatus);
            return;
        }
        if (level < 1)
        {
            Log.Error(LevelTooLow);
            return;
        }
        StopProgress(LevelStepName(level), status);
    }

    private string LevelStepName(int level)
    {
        if (level != _namedLevel)
        {
            _levelStepName = StepNameOf(level);
            _namedLevel = level;
        }
        return _levelStepName;
    }

    private void StartProgress(string name)
    {
        if (Log.Writes(DebugLevels.Debug))
            Log.Debug("Progress Started: " + name);
        // A record is made only for a step not yet open; one already open keeps its own.
        if (!_nonFinalizedProgressDictionary.TryGetValue(name, out var tracked))
        {
            _nonFinalizedProgressDictionary.Add(name, new PlayerProgress(name));
            return;
        }
        if (_isPersistent)
            tracked.Resume();
        else
            Log.Error("Same progress with key: " + name + "is ALREADY being tracked!");
    }

    private PlayerProgress? GetNonFinalizedProgress(string name)
    {
        if (_nonFinalizedProgressDictionary.TryGetValue(name, out var progress))
            return progress;
        Log.Error(MissingStep(name), "GetNonFinalizedProgress");
        return null;
    }

    private static string MissingStep(string name) => "Player progress with key " + name + " does NOT exist!";

    private void PauseProgress(string name)
    {
        var progress = GetNonFinalizedProgress(name);
        if (progress is null)
        {
            Log.Error(MissingStep(name), "PauseProgress");
            return;
        }
        progress.Pause();
    }

    private void ResumeProgress(string name)
    {
        var progress = GetNonFinalizedProgress(name);
        if (progress is null)
        {
            Log.Error(MissingStep(name), "ResumeProgress");
            return;
        }
        progress.Resume();
    }

    private void StopProgress(string name, int status)
    {
        var progress = GetNonFinalizedProgress(name);
        if (progress is null)
        {
            Log.Error(MissingStep(name), "StopProgress");
            return;
        }
        if (Log.Writes(DebugLevels.Debug))
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Progress Stopped.Name:{0} Status:{1}", name, status));
        // Status 2 is a failure that still advances the level counter.
        progress.Finalize(status == 1 ? 1 : 0);
        _nonFinalizedProgressDictionary.Remove(name);
        SendProgress(progress);
        if (status is 1 or 2 && name.Contains('L', StringComparison.Ordinal))
            Prefs.SetInt(ProgressLevel, Level + 1);
    }

    private void SendProgress(PlayerProgress progress)
    {
        if (CoroutineController.IsCoroutineRunning(SendProgressKey))
        {
            _waitingToBeSentProgressList.Add(progress);
            // Stored at once with what the send carries: the send can take its whole time-out, and a crash
            // meanwhile must not lose an attempt that only lived in memory.
            SaveFinalized();
            return;
        }
        AddToFinalized(progress);
        SendAllProgress();
    }

    private void AddToFinalized(PlayerProgress progress) => Merge(_finalizedPlayerProgressDictionary, progress);

    // Attempts of one step and status are one record: counts and durations add up.
    private static void Merge(PlayerProgressDictionary into, PlayerProgress progress)
    {
        if (into.TryGetValue(progress.Key, out var stored))
        {
            stored.stepCount += progress.stepCount;
            stored.stepDuration += progress.stepDuration;
            return;
        }
        into.Add(progress.Key, progress);
    }

    private void SendAllProgress()
    {
        // A send under way takes what was finished meanwhile when it ends (waiting list, then a follow-up send).
        if (CoroutineController.IsCoroutineRunning(SendProgressKey))
            return;
        _playerProgressCollection.ProgressList.Clear();
        foreach (var progress in _finalizedPlayerProgressDictionary.Values)
            _playerProgressCollection.ProgressList.Add(progress);
        if (_playerProgressCollection.ProgressList.Count == 0)
        {
            Log.Error("PlayerProgressCollection is EMPTY", "SendProgress");
            return;
        }
        // Stored before it leaves, so a crash during the send cannot lose it.
        SaveFinalized();
        CoroutineController.StartCoroutine(SendProgressRoutine(), SendProgressKey);
    }

    // The collection does not change while the routine is registered (what is finished meanwhile waits), so its
    // text is made only once the request is sure to go out.
    private IEnumerator SendProgressRoutine()
    {
        if (!ZetHub.IsInitialized)
        {
            Log.Error("ZetHub is NOT Initialized yet!");
            if (!_sendQueuedForInitialization)
            {
                _sendQueuedForInitialization = true;
                ZetHub.DoAfterInitialized(() =>
                {
                    _sendQueuedForInitialization = false;
                    SendAllProgress();
                });
            }
            // The store already holds the attempts and those that waited (SendProgress stores them together), so it
            // is written again only when waiting ones moved.
            if (MoveWaitingToFinalized())
                SaveFinalized();
            yield break;
        }
        if (!_isTrackProgressActive)
        {
            Log.Error("Player Progress is disabled in HUB. Please enable it.");
            _waitingToBeSentProgressList.Clear();
            _nonFinalizedProgressDictionary.Clear();
            _finalizedPlayerProgressDictionary.Clear();
            DeleteStoredCopies();
            yield break;
        }

        // The backend takes the collection's records as a bare array, without the object around its list.
        var array = _json.Array(_playerProgressCollection.ProgressList);
        var form = ZetHub.CreateRequest();
        form.AddField("playerId", ZetHub.PlayerId);
        form.AddField("progress", array);
        using var request = WebRequest.Post(string.Format(CultureInfo.InvariantCulture, "{0}/updatePlayerProgress", ZetHub.ZetHubTrackerUrl), form);
        request.ChunkedTransfer = false;
        request.ExpectContinue = false;
        request.Timeout = SendTimeoutSeconds;
        if (Log.Writes(DebugLevels.Debug))
            Log.Debug("Sending UpdatePlayerProgress request");
        yield return request.Send();

        ZetHubHelper.GetServerResult(request.Text, out var result);
        bool rejected = result is null
                        || (result.TryGetValue(ZetHubHelper.ServerReturnCodeKey, out var code) && ZetHubHelper.TextOf(code) == "-1");
        if (rejected)
        {
            LogRejection(request);
            CoroutineController.DoAfterGivenTime(RetryInterval, _sendAllProgress, RetrySendProgressKey, overrideIfExists: true);
        }
        else
        {
            if (request.ResponseCode != 200)
                LogRejection(request);
            _finalizedPlayerProgressDictionary.Clear();
        }

        // One write replaces the stored copy (what is left: the unsent, and what waited for the send), so no
        // moment passes in which an attempt is in neither the store nor the backend.
        MoveWaitingToFinalized();
        if (_finalizedPlayerProgressDictionary.Count > 0)
            SaveFinalized();
        else
            DeleteStoredCopies();
        if (!rejected && _finalizedPlayerProgressDictionary.Count > 0)
            CoroutineController.DoAfterFixedUpdate(_sendAllProgress);
    }

    private void LogRejection(WebRequest request)
    {
        if (Log.Writes(DebugLevels.Error))
            Log.Error(string.Format(CultureInfo.InvariantCulture, "UpdatePlayerProgress REJECTED! responseCode: {0} errorCode: {1}",
                request.ResponseCode, request.Text));
    }

    // True when attempts moved.
    private bool MoveWaitingToFinalized()
    {
        if (_waitingToBeSentProgressList.Count == 0)
            return false;
        foreach (var progress in _waitingToBeSentProgressList)
        {
            if (Log.Writes(DebugLevels.Debug))
                Log.Debug("Adding Waiting Progress: " + progress.Key + " to Finalized Dictionary");
            AddToFinalized(progress);
        }
        _waitingToBeSentProgressList.Clear();
        return true;
    }

    private void PauseAll()
    {
        if (_isPersistent)
        {
            foreach (var progress in _nonFinalizedProgressDictionary.Values)
                progress.SaveDuration();
            Prefs.SetString(NonFinalizedPlayerProgressKey, _json.Dictionary(_nonFinalizedProgressDictionary));
        }
        foreach (var progress in _nonFinalizedProgressDictionary.Values)
            progress.Pause();
    }

    private void ResumeAll()
    {
        foreach (var progress in _nonFinalizedProgressDictionary.Values)
            progress.Resume();
    }

    // The finished attempts, with those waiting for the send under way merged in.
    private void SaveFinalized()
    {
        var stored = _finalizedPlayerProgressDictionary;
        if (_waitingToBeSentProgressList.Count > 0)
        {
            stored = _storedWithWaiting;
            stored.Clear();
            int used = 0;
            foreach (var progress in _finalizedPlayerProgressDictionary.Values)
                Merge(stored, Copy(progress, used++));
            foreach (var progress in _waitingToBeSentProgressList)
                Merge(stored, Copy(progress, used++));
        }
        Prefs.SetString(PlayerProgressKey, _json.Dictionary(stored));
        if (Log.Writes(DebugLevels.Debug))
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Finished progress stored: {0} step(s)", stored.Count));
    }

    private PlayerProgress Copy(PlayerProgress progress, int slot)
    {
        if (slot == _storedCopies.Count)
            _storedCopies.Add(new PlayerProgress());
        var copy = _storedCopies[slot];
        copy.stepName = progress.stepName;
        copy.stepCount = progress.stepCount;
        copy.stepDuration = progress.stepDuration;
        copy.status = progress.status;
        return copy;
    }

    private void DeleteStoredCopies()
    {
        if (Prefs.HasKey(PlayerProgressKey))
            Prefs.DeleteKey(PlayerProgressKey);
        if (_isPersistent && Prefs.HasKey(NonFinalizedPlayerProgressKey))
            Prefs.DeleteKey(NonFinalizedPlayerProgressKey);
    }

    private PlayerProgressDictionary Load(string key)
    {
        var text = Prefs.GetString(key, null);
        var loaded = Json.FromJson<PlayerProgressDictionary>(text);
        if (loaded is not null)
            return loaded;
        // A broken copy is kept as it is (not overwritten until something new is finished) and logged.
        Log.Error("Stored progress under '" + key + "' cannot be read; starting without it. Text: " + text);
        return new PlayerProgressDictionary();
    }

    /// <summary>The request's record list; its JSON form is an object with the one key "ProgressList".</summary>
    [Serializable]
    public sealed class PlayerProgressCollection
    {
        /// <summary>The records to send.</summary>
        public List<PlayerProgress> ProgressList = new();
    }
}
