namespace Quillmoor.Game.Data;

/// <summary>A registry of stats for the current run only: the same typed access as <see cref="PlayerStats"/>, never stored.</summary>
public static class TempStats
{
    private static Dictionary<string, BaseStat> _stats = new();

    [Quillmoor.Engine.ResetOnNewHost]
    internal static void ResetStatics() => _stats = new Dictionary<string, BaseStat>();

    /// <summary>Takes <paramref name="stats"/> as the registry.</summary>
    public static void Initialize(Dictionary<string, BaseStat> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        _stats = stats;
    }

    /// <summary>The value of the stat under <paramref name="key"/>; <typeparamref name="T"/> must be the stat's own kind.</summary>
    public static T Get<T>(string key) => _stats[key].Get<T>();

    /// <summary>Sets the stat under <paramref name="key"/> (clamped to its bounds).</summary>
    public static void Set<T>(string key, T value) => _stats[key].Set(value);

    /// <summary>The lower bound of a numeric stat as <typeparamref name="T"/> (int, float or long).</summary>
    public static T GetMin<T>(string key) => PlayerStats.Bound<T>(_stats, key, min: true);

    /// <summary>The upper bound of a numeric stat as <typeparamref name="T"/> (int, float or long).</summary>
    public static T GetMax<T>(string key) => PlayerStats.Bound<T>(_stats, key, min: false);
}
