using System.Collections;
using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;
using Quillmoor.Engine.Storage;
using Quillmoor.Sdk.Logging;
using ZettaCoroutine;

namespace Quillmoor.Game.Data;

/// <summary>
/// The registry of persisted stats, one preferences entry per stat under the stat's key. A change only
/// marks its stat dirty; dirty stats are written together, in one transaction, by the save timer (at
/// start, then every 15 s of real time) and when the application pauses or quits.
/// </summary>
public static class PlayerStats
{
    /// <summary>Seconds of real time between two saves of the timer.</summary>
    public const float SaveInterval = 15f;

    private static Dictionary<string, BaseStat>? _stats;
    private static string[] _keys = [];
    private static List<string> _saving = new();
    private static bool _lastCommitFailed;

    /// <summary>The registry's logger.</summary>
    public static ZetLog Log { get; private set; } = NewLog();

    /// <summary>True once <see cref="Initialize"/> has taken a registry.</summary>
    public static bool IsInitialized => _stats is not null;

    private static PreferencesStore Store => EngineHost.Current.Prefs;

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        _stats = null;
        _keys = [];
        _saving = new List<string>();
        _lastCommitFailed = false;
        Log = NewLog();
    }

    private static ZetLog NewLog() => new(nameof(PlayerStats), DebugLevels.Info);

    /// <summary>
    /// Takes <paramref name="stats"/> as the live registry and loads it: a key the store lacks gets its
    /// default written at once, every other stat takes the stored value. Then starts the save timer.
    /// </summary>
    public static void Initialize(Dictionary<string, BaseStat> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        _stats = stats;
        _keys = [.. stats.Keys];
        // Sized for every stat, so no flush grows it.
        _saving = new List<string>(_keys.Length);
        // The defaults of a fresh device go out in one transaction, like any flush.
        using (var defaults = Prefs.BeginBatch())
        {
            foreach (var key in _keys)
            {
                if (Store.HasKey(key))
                    PopulateStat(stats, key);
                else
                    WriteStat(key, stats[key], defaults);
            }

            if (defaults.Count > 0)
                defaults.Commit();
        }

        // A second registry (tools, tests) reuses the running timer, which always saves the current registry.
        var timer = SaveTimer();
        if (!CoroutineController.IsCoroutineRunning(timer))
            CoroutineController.StartCoroutine(timer);
    }

    /// <summary>Whether the registry holds <paramref name="key"/>.</summary>
    public static bool HasStat(string key) => Registry.ContainsKey(key);

    /// <summary>The value of the stat under <paramref name="key"/>; <typeparamref name="T"/> must be the stat's own kind.</summary>
    public static T Get<T>(string key) => Registry[key].Get<T>();

    /// <summary>Sets the stat under <paramref name="key"/> (clamped to its bounds); an effective change marks it dirty.</summary>
    public static void Set<T>(string key, T value) => Registry[key].Set(value);

    /// <summary>The lower bound of a numeric stat as <typeparamref name="T"/> (int, float or long).</summary>
    public static T GetMin<T>(string key) => Bound<T>(Registry, key, min: true);

    /// <summary>The upper bound of a numeric stat as <typeparamref name="T"/> (int, float or long).</summary>
    public static T GetMax<T>(string key) => Bound<T>(Registry, key, min: false);

    /// <summary>Writes every dirty stat, in registration order, in one transaction of the store.</summary>
    public static void SaveDirtyStats()
    {
        if (_stats is null)
            return;
        PreferencesBatch? batch = null;
        try
        {
            _saving.Clear();
            foreach (var key in _keys)
            {
                var stat = _stats[key];
                if (!stat.IsDirty)
                    continue;
                // A change undone, or a container emptied that was empty (every level end wipes the upgrades),
                // leaves nothing to write. After a failed commit the store's copy may never have reached the file.
                if (!_lastCommitFailed && IsStored(key, stat))
                {
                    stat.IsDirty = false;
                    continue;
                }
                batch ??= Prefs.BeginBatch();
                WriteStat(key, stat, batch);
                _saving.Add(key);
            }

            if (batch is null)
                return;
            // A failed commit was logged by the store; the stats stay dirty and go out at the next flush.
            _lastCommitFailed = !batch.Commit();
            if (_lastCommitFailed && Store.IsPersistent)
                return;
            foreach (var key in _saving)
            {
                var stat = _stats[key];
                stat.IsDirty = false;
                if (Log.DebugLevel <= DebugLevels.Debug)
                    Log.Debug(string.Format(CultureInfo.InvariantCulture, " {0} stat saved as {1}", key, stat.GetStatType().Name), nameof(SaveTimer));
            }
        }
        finally
        {
            batch?.Dispose();
        }
    }

    /// <summary>Saves the dirty stats when the application goes to the background.</summary>
    public static void OnPauseStateChanged(bool paused)
    {
        if (paused)
            SaveDirtyStats();
    }

    /// <summary>Saves the dirty stats when the application quits.</summary>
    public static void OnAppQuit() => SaveDirtyStats();

    private static Dictionary<string, BaseStat> Registry =>
        _stats ?? throw new InvalidOperationException("The stats registry is not initialized; call PlayerStats.Initialize first.");

    internal static T Bound<T>(Dictionary<string, BaseStat> registry, string key, bool min)
    {
        var type = typeof(T);
        if (type != typeof(int) && type != typeof(float) && type != typeof(long))
            throw new CustomStatException(string.Format(CultureInfo.InvariantCulture, "Given Type: {0} is NOT numerical", type.Name));
        // Each arm boxed on its own: a common arm type would turn every bound into a float.
        var bound = registry[key] switch
        {
            IntStat s => (object)(min ? s.Min : s.Max),
            FloatStat s => min ? s.Min : s.Max,
            LongStat s => (object)(min ? s.Min : s.Max),
            _ => throw new InvalidCastException(),
        };
        return (T)Convert.ChangeType(bound, type, CultureInfo.InvariantCulture);
    }

    private static IEnumerator SaveTimer()
    {
        var wait = new WaitForSecondsRealtime(SaveInterval);
        while (true)
        {
            SaveDirtyStats();
            yield return wait;
        }
    }

    // Whether the store already holds the stat's value, compared without making any text.
    private static bool IsStored(string key, BaseStat stat) => (stat, Store.GetEntryType(key)) switch
    {
        (IntStat s, PreferenceType.Int) => Store.GetInt(key, ~s.Current) == s.Current,
        (LongStat s, PreferenceType.Long) => Store.GetLong(key, ~s.Current) == s.Current,
        (DateStat s, PreferenceType.Long) => Store.GetLong(key, ~s.Current.Ticks) == s.Current.Ticks,
        (BoolStat s, PreferenceType.Bool) => Store.GetBool(key, !s.Current) == s.Current,
        (StringStat s, PreferenceType.String) => string.Equals(Store.GetString(key, null), s.Current, StringComparison.Ordinal),
        _ => false,
    };

    private static void PopulateStat(Dictionary<string, BaseStat> registry, string key)
    {
        var debug = Log.DebugLevel <= DebugLevels.Debug;
        if (debug)
            Log.Debug("Populating " + key);
        // Every read passes the registered value as its default: an entry whose text the store cannot parse
        // (logged there) then loads as the registered default, never as the type's zero.
        var stat = registry[key];
        switch (stat)
        {
            case IntStat s:
                if (!HasEntry(key, PreferenceType.Int))
                    return;
                var i = Store.GetInt(key, s.Current);
                registry[key] = new IntStat(s.Min, s.Max, i);
                if (debug)
                    LogLoaded("Value {0} with Key {1} Loaded", i, key);
                break;
            case FloatStat s:
                if (!HasEntry(key, PreferenceType.Float))
                    return;
                var f = Store.GetFloat(key, s.Current);
                registry[key] = new FloatStat(s.Min, s.Max, f);
                if (debug)
                    LogLoaded("Value {0} with Key {1} Loaded", f, key);
                break;
            case LongStat s:
                if (!HasEntry(key, PreferenceType.Long))
                    return;
                var l = Store.GetLong(key, s.Current);
                registry[key] = new LongStat(s.Min, s.Max, l);
                if (debug)
                    LogLoaded("Value {0} with key {1} Loaded", l, key);
                break;
            case DateStat s:
                if (!HasEntry(key, PreferenceType.Long))
                    return;
                PopulateDate(registry, key, s, debug);
                break;
            case BoolStat s:
                if (!HasEntry(key, PreferenceType.Bool))
                    return;
                var b = Store.GetBool(key, s.Current);
                registry[key] = new BoolStat(b);
                if (debug)
                    LogLoaded("Value {0} with Key {1} Loaded", b, key);
                break;
            case IJsonStat json:
                if (!HasEntry(key, PreferenceType.String))
                    return;
                var text = Store.GetString(key);
                // The stat keeps its default when the text cannot be read; the stored text stays until the next save.
                if (!json.TryLoad(text, out var problem))
                {
                    StatJson.ReportUnreadable(key, problem);
                    return;
                }

                if (debug)
                    LogLoaded("Value {0} with Key {1} Loaded", text, key);
                break;
            case StringStat s:
                if (!HasEntry(key, PreferenceType.String))
                    return;
                var s2 = Store.GetString(key, s.Current);
                registry[key] = new StringStat(s2);
                if (debug)
                    LogLoaded("Value {0} with Key {1} Loaded", s2, key);
                break;
            default:
                throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture, "Wrong Type {0} in default player data dictionary ", stat.GetStatType().Name));
        }
    }

    private static void PopulateDate(Dictionary<string, BaseStat> registry, string key, DateStat stat, bool debug)
    {
        try
        {
            var date = new DateTime(Store.GetLong(key, stat.Current.Ticks));
            var text = date.ToString(CultureInfo.InvariantCulture);
            registry[key] = new DateStat(stat.Min, stat.Max, date);
            if (debug)
                LogLoaded("Value {0} with key {1} Loaded", text, key);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or FormatException)
        {
            LogUnrepresentableDate(key);
            StatJson.ReportUnreadable(key, "the stored ticks are not a date");
        }
    }

    private static void WriteStat(string key, BaseStat stat, PreferencesBatch batch)
    {
        var debug = Log.DebugLevel <= DebugLevels.Debug;
        switch (stat)
        {
            case IntStat s:
                batch.SetInt(key, s.Current);
                if (debug)
                    LogSaved(s.Current, key);
                break;
            case FloatStat s:
                batch.SetFloat(key, s.Current);
                if (debug)
                    LogSaved(s.Current, key);
                break;
            case LongStat s:
                batch.SetLong(key, s.Current);
                if (debug)
                    LogSaved(s.Current, key);
                break;
            case DateStat s:
                batch.SetLong(key, s.Current.Ticks);
                if (debug)
                    LogSavedDate(s.Current, key);
                break;
            case BoolStat s:
                batch.SetBool(key, s.Current);
                if (debug)
                    LogSaved(s.Current, key);
                break;
            case IJsonStat when stat is StringStat s:
                batch.SetString(key, s.Current);
                break;
            case StringStat s:
                batch.SetString(key, s.Current);
                if (debug)
                    LogSaved(s.Current, key);
                break;
            default:
                throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture, "Wrong Type {0} in default player data dictionary ", stat.GetStatType().Name));
        }
    }

    /// <summary>A stored entry of another type than the stat's is bad data: the default stays, the entry is kept until the next save.</summary>
    private static bool HasEntry(string key, PreferenceType expected)
    {
        var stored = Store.GetEntryType(key);
        if (stored == expected)
            return true;
        EngineHost.Current.Log.Error($"Stored value of stat '{key}' is a {stored} entry, not {expected}; the default is used for this run and the stored entry is kept until the stat is saved again.");
        return false;
    }

    private static void LogLoaded(string format, object value, string key) =>
        Log.Debug(string.Format(CultureInfo.InvariantCulture, format, value, key), nameof(PopulateStat));

    private static void LogSaved(object value, string key) =>
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with Key {1} Saved", value, key), nameof(WriteStat));

    private static void LogSavedDate(DateTime date, string key)
    {
        try
        {
            LogSaved(date.ToString(CultureInfo.InvariantCulture), key);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or FormatException)
        {
            LogUnrepresentableDate(key);
        }
    }

    private static void LogUnrepresentableDate(string key) =>
        Log.Warning(key + " can not be represented as string with current language info. Culture: " + CultureInfo.CurrentCulture.Name);
}
