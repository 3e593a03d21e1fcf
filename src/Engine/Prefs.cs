using System.Diagnostics.CodeAnalysis;
using Quillmoor.Engine.Storage;

namespace Quillmoor.Engine;

/// <summary>
/// The current host's preferences store, in the shape game code expects of player preferences. Every set
/// is already durable, so <see cref="Save"/> has nothing to do; use <see cref="BeginBatch"/> to write many
/// values in one transaction.
/// </summary>
public static class Prefs
{
    private static PreferencesStore Store => EngineHost.Current.Prefs;

    /// <summary>True when the store found its file corrupt at opening, moved it aside and started empty.</summary>
    public static bool WasReset => Store.WasReset;

    /// <summary>Where the corrupt file was moved at opening, or null when nothing was moved.</summary>
    public static string? SetAsidePath => Store.SetAsidePath;

    /// <summary>Whether an entry exists under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes the entry under <paramref name="key"/>.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every entry.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Nothing to do: each write is saved when it is made.</summary>
    public static void Save()
    {
    }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>Stores an int.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>The long under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static long GetLong(string key, long defaultValue = 0) => Store.GetLong(key, defaultValue);

    /// <summary>Stores a long.</summary>
    public static void SetLong(string key, long value) => Store.SetLong(key, value);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <summary>Stores a float.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>The bool under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);

    /// <summary>Stores a bool.</summary>
    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    /// <summary>The text under <paramref name="key"/>, or "".</summary>
    public static string GetString(string key) => Store.GetString(key);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static string? GetString(string key, string? defaultValue) => Store.GetString(key, defaultValue);

    /// <summary>Stores a text.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Starts a batch of writes saved together by <see cref="PreferencesBatch.Commit"/>.</summary>
    public static PreferencesBatch BeginBatch() => Store.BeginBatch();
}
