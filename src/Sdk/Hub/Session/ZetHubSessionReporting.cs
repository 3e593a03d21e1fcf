using System.Collections;
using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;
using Quillmoor.Sdk.Logging;
using Quillmoor.Sdk.Utils;
using ZettaCoroutine;
using Json = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Sdk.Hub.Session;

/// <summary>
/// Measures how long the application is in use and which advertisements were watched, and reports both. In the
/// impression-based mode every 30 s of play and at every pause or focus loss the time since the last report
/// and the collected impressions become a keyed record, kept in the preferences store until the backend has it
/// and its key is confirmed; in the legacy mode each pause or focus loss fires one totals request.
/// </summary>
public sealed class ZetHubSessionReporting : IDisposable
{
    /// <summary>The preferences key of the impressions collected since the last record.</summary>
    public const string RawImpressionDataKey = "hubRawImpressionData";
    /// <summary>The preferences key of the records the backend has not yet taken.</summary>
    public const string SentSessionDataKey = "hubSentImpressionData";
    /// <summary>The preferences key of the keys taken but not yet confirmed.</summary>
    public const string UpdatedSessionDataKeysKey = "hubUpdatedSessionDataKeys";
    /// <summary>The preferences key of the seconds of use not yet reported.</summary>
    public const string DurationKey = "hubSessionDuration";

    /// <summary>The preferences key of the last second a record key used.</summary>
    public const string LastKeySecondsKey = "hubLastSessionKeySecond";

    /// <summary>Where an unreadable stored value is moved before the key is written again.</summary>
    public const string UnreadableSuffix = ".unreadable";

    private const float RetryInterval = 10f;
    private const float SendSessionDataInterval = 30f;
    private const string RetrySessionDataKey = "RetrySessionData";
    private const string RetrySessionSuccessDataKey = "RetrySessionSuccess";
    private const string NotifyServerKey = "NotifyServerWithKeys";
    private const string IntervalKey = "SendSessionDataInInterval";
    private const int RequestTimeoutSeconds = 10;
    private const string EmptyJson = "{}";

    private readonly RunningStopwatch _stopwatch = new();
    private readonly Dictionary<string, ImpressionData> _impressionDataCollection = new(StringComparer.Ordinal);
    private readonly ZetLog _log;
    private readonly Action<bool> _onPause;
    private readonly Action<bool> _onFocus;
    private readonly Action _onQuit;
    private readonly Action<IDFAAuthorizationStatus> _onAuthorizationStatus;
    private readonly Action<bool, bool, int> _onNativeAuthorization;
    private bool _isSessionDataUpdateInProgress;
    private int _rewardedCountInCurrentSession;
    private int _interstitialCountInCurrentSession;
    private int _bannerCountInCurrentSession;
    private double _estimatedBannerRevenue;
    private double _estimatedInterstitialRevenue;
    private double _estimatedRewardedRevenue;
    private IEnumerator? _sendSessionDataInIntervalEnumerator;
    private long _lastKeySeconds;
    private bool _disposed;

    /// <summary>
    /// Starts measuring: loads the stored impressions, follows the tracking authorization and, once the backend client
    /// is initialized, the application's pause and focus.
    /// </summary>
    public ZetHubSessionReporting()
    {
        _log = new ZetLog(nameof(ZetHubSessionReporting), DebugLevels.Debug);
        // Keys run ahead of the clock when records come faster than one a second; a restart must not reuse one the
        // backend already holds (it keeps the first record of a key and drops the rest).
        _lastKeySeconds = Prefs.GetLong(LastKeySecondsKey, 0);
        LoadImpressions();
        _onPause = paused => HandleStopwatch(paused);
        _onFocus = focused => HandleStopwatch(!focused);
        _onQuit = StoreRunningSeconds;
        _onAuthorizationStatus = _ => HandleStopwatch(false);
        _onNativeAuthorization = (atStart, _, _) =>
        {
            // The time in the system dialog is not use of the game.
            if (atStart)
                _stopwatch.Stop();
        };
        ZetHubIDFAController.IDFANativeUiAuthorizationInitiated += _onNativeAuthorization;
        ZetHubIDFAController.AuthorizationStatusChanged += _onAuthorizationStatus;
        ZetHubControllerBase.DoAfterInitialized(() =>
        {
            if (_disposed)
                return;
            ZetHubControllerBase.PauseStateChanged += _onPause;
            ZetHubControllerBase.FocusStateChanged += _onFocus;
            ZetHubControllerBase.ApplicationQuit += _onQuit;
            _stopwatch.Start();
        });
        ZetHub.DoAfterInitialized((_, settings) =>
        {
            if (_disposed || settings.LegacyMarketingEnabled)
                return;
            ReportSession(0, false);
            StartSendSessionDataInInterval();
        });
    }

    /// <summary>Seconds of use not yet packed into a record (or a legacy report).</summary>
    public static int Duration
    {
        get => Prefs.GetInt(DurationKey, 0);
        private set => Prefs.SetInt(DurationKey, value);
    }

    /// <summary>The JSON of the impressions collected since the last record; "{}" when none.</summary>
    public static string RawImpressionData
    {
        get => Prefs.GetString(RawImpressionDataKey, EmptyJson) ?? EmptyJson;
        private set => Prefs.SetString(RawImpressionDataKey, value);
    }

    /// <summary>The JSON of the records the backend has not yet taken; "{}" when none.</summary>
    public static string SentSessionData
    {
        get => Prefs.GetString(SentSessionDataKey, EmptyJson) ?? EmptyJson;
        private set => Prefs.SetString(SentSessionDataKey, value);
    }

    /// <summary>Keys the backend took but whose confirmation has not arrived, joined with ",".</summary>
    public static string UpdatedSessionDataKeyString
    {
        get => Prefs.GetString(UpdatedSessionDataKeysKey, "") ?? "";
        private set => Prefs.SetString(UpdatedSessionDataKeysKey, value);
    }

    /// <summary>Whether an impression-based report is under way.</summary>
    public bool IsSessionDataUpdateInProgress => _isSessionDataUpdateInProgress;

    /// <summary>The running measure of the current stretch of use.</summary>
    public bool IsStopwatchRunning => _stopwatch.IsRunning;

    /// <summary>Legacy counts of this session: banners, interstitials, rewarded videos.</summary>
    public (int Banner, int Interstitial, int Rewarded) WatchedCounts =>
        (_bannerCountInCurrentSession, _interstitialCountInCurrentSession, _rewardedCountInCurrentSession);

    /// <summary>The last impression-based report's task, for callers that want to await it.</summary>
    public Task? CurrentReport { get; private set; }

    private static bool IsLegacy => ZetHub.GameSettings.LegacyMarketingEnabled;

    /// <inheritdoc />
    /// <remarks>Stops following pause, focus and authorization and stops the interval reports.</remarks>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        ZetHubIDFAController.IDFANativeUiAuthorizationInitiated -= _onNativeAuthorization;
        ZetHubIDFAController.AuthorizationStatusChanged -= _onAuthorizationStatus;
        ZetHubControllerBase.PauseStateChanged -= _onPause;
        ZetHubControllerBase.FocusStateChanged -= _onFocus;
        ZetHubControllerBase.ApplicationQuit -= _onQuit;
        StopSendSessionDataInInterval();
    }

    /// <summary>Counts one watched advertisement of <paramref name="adFormat"/> (banner, interstitial or rewarded video).</summary>
    public void SaveAdWatched(AdFormat adFormat)
    {
        switch (adFormat)
        {
            case AdFormat.Banner:
                _bannerCountInCurrentSession++;
                break;
            case AdFormat.RewardedVideo:
                _rewardedCountInCurrentSession++;
                break;
            case AdFormat.Interstitial:
                _interstitialCountInCurrentSession++;
                break;
            default:
                _log.Error("Enter a valid AdFormat! Current AdFormat: " + adFormat);
                return;
        }
        SaveAdWatched(new ImpressionData(null, "NaN", null, 1, 0));
        _log.Debug("Ad Watch is count");
    }

    /// <summary>Adds one impression record, merged with the earlier ones of the same network and unit format.</summary>
    public void SaveAdWatched(ImpressionData data)
    {
        MergeImpression(data);
        RawImpressionData = Json.ToJson(new ImpressionDataContainer(_impressionDataCollection.Values));
    }

    private void MergeImpression(ImpressionData data)
    {
        var key = (data.AdNetwork ?? "") + "_" + (data.AdUnitFormat ?? "");
        if (_impressionDataCollection.TryGetValue(key, out var stored))
        {
            _impressionDataCollection[key] = new ImpressionData(stored.AdGroupType, stored.AdNetwork, stored.AdUnitFormat,
                stored.WatchCount + data.WatchCount, stored.AdRevenue + data.AdRevenue);
        }
        else
        {
            _impressionDataCollection.Add(key, data);
        }
    }

    /// <summary>Adds to the legacy revenue estimate of <paramref name="adFormat"/>.</summary>
    public void UpdateEstimatedAdRevenue(double revenue, AdFormat adFormat)
    {
        if (!IsLegacy)
        {
            _log.Debug("Can not update estimated ad revenues because legacy marketing is not enabled!");
            return;
        }
        switch (adFormat)
        {
            case AdFormat.RewardedVideo:
                _estimatedRewardedRevenue += revenue;
                break;
            case AdFormat.Interstitial:
                _estimatedInterstitialRevenue += revenue;
                break;
            case AdFormat.Banner:
                _estimatedBannerRevenue += revenue;
                break;
        }
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Updated estimated ad revenue for {0} by {1}", adFormat, revenue));
    }

    private void HandleStopwatch(bool shouldStop)
    {
        if (shouldStop)
        {
            if (!_stopwatch.IsRunning)
                return;
            _stopwatch.Stop();
            ReportSession(ElapsedWholeSeconds(), true);
        }
        else if (!_stopwatch.IsRunning)
        {
            _stopwatch.Restart();
        }
    }

    // Quitting sends nothing (the answer would never be read), but the running stretch must not die with the
    // process: after a failed send the interval stays stopped, so it can hold minutes of play. The next start
    // packs the stored seconds into its first record.
    private void StoreRunningSeconds()
    {
        if (!_stopwatch.IsRunning)
            return;
        _stopwatch.Stop();
        int seconds = ElapsedWholeSeconds();
        if (seconds > 0)
            Duration += seconds;
    }

    private int ElapsedWholeSeconds() => (int)Math.Round(_stopwatch.ElapsedSeconds, MidpointRounding.ToEven);

    private void StartSendSessionDataInInterval()
    {
        StopSendSessionDataInInterval();
        if (_disposed)
            return;
        _sendSessionDataInIntervalEnumerator = SendSessionDataInInterval();
        CoroutineController.StartCoroutine(_sendSessionDataInIntervalEnumerator, IntervalKey);
    }

    private void StopSendSessionDataInInterval()
    {
        if (_sendSessionDataInIntervalEnumerator is null)
            return;
        _sendSessionDataInIntervalEnumerator = null;
        if (CoroutineController.Coroutines.ContainsKey(IntervalKey))
            CoroutineController.StopCoroutine(IntervalKey);
    }

    private IEnumerator SendSessionDataInInterval()
    {
        var wait = new WaitForSeconds(SendSessionDataInterval);
        while (true)
        {
            yield return wait;
            _log.Debug("Interval arrived. Send Session Data!");
            // A stopped stopwatch was already reported at the pause or focus loss that stopped it.
            if (!_stopwatch.IsRunning)
                continue;
            _stopwatch.Stop();
            int seconds = ElapsedWholeSeconds();
            _stopwatch.Restart();
            ReportSession(seconds, true);
        }
    }

    private void ReportSession(int duration, bool updateDuration)
    {
        if (updateDuration)
            Duration += duration;
        if (!ZetHub.IsInitialized)
            return;
        if (IsLegacy)
        {
            ReportSessionForLegacyMarketing();
            return;
        }
        if (_isSessionDataUpdateInProgress)
        {
            _log.Error("Task Is Already Running!");
            return;
        }
        _isSessionDataUpdateInProgress = true;
        // The continuation must come back inside the frame loop even when a pause or focus signal (sent
        // between frames) started the report.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(EngineHost.Current.MainThread);
        try
        {
            CurrentReport = ReportSessionForNewMarketing(duration, updateDuration);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private async Task ReportSessionForNewMarketing(int reportedDuration, bool updateDuration)
    {
        try
        {
            if (!ZetHub.IsInitialized)
            {
                _log.Error("Zetta HUB is NOT initialized yet!");
                return;
            }
            int duration = Duration;
            if (updateDuration && duration <= 0)
            {
                _log.Error("Duration can NOT be lower than 1!");
                return;
            }
            StopSendSessionDataInInterval();

            var container = LoadSentSessionData();
            var records = container.SentImpressionDataList;
            var raw = LoadRawImpressionText();
            if (duration > 0 || raw != EmptyJson)
            {
                var record = new SentSessionData(NewKey(records), duration, raw);
                _log.Debug(string.Format(CultureInfo.InvariantCulture, "NewSessionData: Duration: {0}, ImpressionData: {1} ", duration, raw));
                records.Add(record);
                // The record and the cleared counters are written together: a crash between them can neither
                // lose the record nor count its seconds twice.
                using (var batch = Prefs.BeginBatch())
                {
                    batch.SetString(SentSessionDataKey, Json.ToJson(container));
                    batch.SetString(RawImpressionDataKey, EmptyJson);
                    batch.SetInt(DurationKey, 0);
                    batch.SetLong(LastKeySecondsKey, _lastKeySeconds);
                    batch.Commit();
                }
                _impressionDataCollection.Clear();
            }

            var keys = new List<string>(records.Count);
            foreach (var record in records)
                keys.Add(record.Key);
            if (keys.Count == 0)
                return;

            var json = Json.ToJson(container);
            _log.Debug(string.Format(CultureInfo.InvariantCulture, "Sending Session Data:\n{0}", json));
            var form = ZetHub.CreateRequest();
            form.AddField("playerId", ZetHub.PlayerId);
            form.AddField("sessionData", json);
            using var request = ZetHubReporting.Post(string.Format(CultureInfo.InvariantCulture, "{0}/updateSessionData", ZetHub.ZetHubTrackerUrl), form, RequestTimeoutSeconds);
            await request.SendAsync();

            if (request.ResponseCode != 200)
            {
                _log.Error(string.Format(CultureInfo.InvariantCulture, "ReportSessionForNewMarketing FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
                    request.ResponseCode, request.Error, request.Text));
                ScheduleOnce(RetrySessionDataKey, () => ReportSession(reportedDuration, false));
                return;
            }

            // Records made while the request was out stay; only what was sent leaves the store.
            var remaining = LoadSentSessionData();
            foreach (var key in keys)
            {
                int index = remaining.SentImpressionDataList.FindLastIndex(r => r.Key == key);
                if (index >= 0)
                    remaining.SentImpressionDataList.RemoveAt(index);
            }
            var old = UpdatedSessionDataKeyString;
            var joined = string.Join(",", keys);
            using (var batch = Prefs.BeginBatch())
            {
                batch.SetString(SentSessionDataKey, remaining.SentImpressionDataList.Count == 0 ? EmptyJson : Json.ToJson(remaining));
                batch.SetString(UpdatedSessionDataKeysKey, string.IsNullOrEmpty(old) ? joined : old + "," + joined);
                batch.Commit();
            }
            NotifyServerWithKeys();
            StartSendSessionDataInInterval();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Error("Session report failed: " + e.Message);
        }
        finally
        {
            _isSessionDataUpdateInProgress = false;
        }
    }

    // Keys are the player id and the second the record was made; two records of one second would share a key
    // and the backend keeps only the first, so a taken second moves on to the next free one.
    private string NewKey(List<SentSessionData> records)
    {
        long seconds = new DateTimeOffset(DateTime.SpecifyKind(ZetHub.ServerTimeNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
        seconds = Math.Max(seconds, _lastKeySeconds + 1);
        var prefix = ZetHub.PlayerId.ToString(CultureInfo.InvariantCulture) + "_";
        while (records.Exists(r => r.Key == prefix + seconds.ToString(CultureInfo.InvariantCulture)))
            seconds++;
        _lastKeySeconds = seconds;
        return prefix + seconds.ToString(CultureInfo.InvariantCulture);
    }

    private void NotifyServerWithKeys()
    {
        if (string.IsNullOrEmpty(UpdatedSessionDataKeyString))
        {
            _log.Error("No keys to notify server!", "NotifyServer");
            return;
        }
        // One notification at a time; the running one sends what is left when it is done.
        if (CoroutineController.Coroutines.ContainsKey(NotifyServerKey))
            return;
        CoroutineController.StartCoroutine(NotifyServerRoutine(), NotifyServerKey);
    }

    private IEnumerator NotifyServerRoutine()
    {
        if (!ZetHub.IsInitialized)
        {
            _log.Error("Zetta HUB is NOT initialized yet!");
            yield break;
        }
        var keys = UpdatedSessionDataKeyString;
        var form = ZetHub.CreateRequest();
        form.AddField("keys", keys);
        _log.Debug("Sending UpdateSessionDataSuccess with: " + keys);
        using var request = ZetHubReporting.Post(string.Format(CultureInfo.InvariantCulture, "{0}/updateSessionDataSuccess", ZetHub.ZetHubTrackerUrl), form, RequestTimeoutSeconds);
        yield return request.Send();

        if (request.ResponseCode == 200)
        {
            _log.Debug("UpdateSessionDataSuccess successful");
            // Keys appended while the request was out were not in it: they stay for the next notification.
            var now = UpdatedSessionDataKeyString;
            UpdatedSessionDataKeyString = now == keys ? ""
                : now.StartsWith(keys + ",", StringComparison.Ordinal) ? now[(keys.Length + 1)..]
                : now;
            if (UpdatedSessionDataKeyString.Length > 0)
                CoroutineController.DoAfterFixedUpdate(NotifyServerWithKeys);
            yield break;
        }
        _log.Error(string.Format(CultureInfo.InvariantCulture, "NotifyServer FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.ResponseCode, request.Error, request.Text));
        ScheduleOnce(RetrySessionSuccessDataKey, NotifyServerWithKeys);
    }

    private void ReportSessionForLegacyMarketing()
    {
        if (!ZetHub.IsInitialized)
        {
            _log.Error("Zetta HUB is NOT initialized yet!");
            return;
        }
        int duration = Duration;
        if (duration <= 0)
        {
            _log.Error("Duration can NOT be lower than 1!");
            return;
        }
        var form = ZetHub.CreateRequest();
        form.AddField("playerId", ZetHub.PlayerId);
        form.AddField("duration", duration);
        form.AddField("rewardedWatched", _rewardedCountInCurrentSession);
        form.AddField("interstitialWatched", _interstitialCountInCurrentSession);
        form.AddField("bannerWatched", _bannerCountInCurrentSession);
        form.AddField("estBannerRevenue", Truncate(_estimatedBannerRevenue));
        form.AddField("estInterstitialRevenue", Truncate(_estimatedInterstitialRevenue));
        form.AddField("estRewardedRevenue", Truncate(_estimatedRewardedRevenue));
        // Fired without waiting: the answer is never read and nothing is retried.
        var request = ZetHubReporting.Post(string.Format(CultureInfo.InvariantCulture, "{0}/updateSession", ZetHub.ZetHubTrackerUrl), form, 0);
        request.Send();

        _rewardedCountInCurrentSession = 0;
        _interstitialCountInCurrentSession = 0;
        _bannerCountInCurrentSession = 0;
        _estimatedBannerRevenue = 0;
        _estimatedInterstitialRevenue = 0;
        _estimatedRewardedRevenue = 0;
        _impressionDataCollection.Clear();
        RawImpressionData = EmptyJson;
        Duration = 0;
    }

    private static int Truncate(double value)
    {
        double whole = Math.Truncate(value);
        if (double.IsNaN(whole))
            return 0;
        return (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
    }

    private static void ScheduleOnce(string key, Action action)
    {
        // An existing schedule of the key is kept.
        if (CoroutineController.Coroutines.ContainsKey(key))
            return;
        CoroutineController.DoAfterGivenTime(RetryInterval, action, key);
    }

    private SentSessionDataContainer LoadSentSessionData()
    {
        var text = SentSessionData;
        if (Json.Parse(text) is Dictionary<string, object?> && Json.FromJson<SentSessionDataContainer>(text) is { } container)
        {
            container.SentImpressionDataList.RemoveAll(r => string.IsNullOrEmpty(r.Key));
            return container;
        }
        SetAside(SentSessionDataKey, text);
        return new SentSessionDataContainer();
    }

    private string LoadRawImpressionText()
    {
        var text = RawImpressionData;
        if (text == EmptyJson || (Json.Parse(text) is Dictionary<string, object?> && Json.FromJson<ImpressionDataContainer>(text) is not null))
            return text;
        SetAside(RawImpressionDataKey, text);
        return EmptyJson;
    }

    // Impressions of an earlier run that were not yet packed into a record are merged with this run's.
    private void LoadImpressions()
    {
        var text = LoadRawImpressionText();
        if (text == EmptyJson || Json.FromJson<ImpressionDataContainer>(text) is not { } container || container.impressionDataList is null)
            return;
        foreach (var data in container.impressionDataList)
            MergeImpression(data);
    }

    private void SetAside(string key, string text)
    {
        _log.Error("Stored value under '" + key + "' cannot be read; it is kept under '" + key + UnreadableSuffix + "' and the key starts empty.");
        Prefs.SetString(key + UnreadableSuffix, text);
        Prefs.SetString(key, EmptyJson);
    }
}
