using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Sdk.Logging;

/// <summary>
/// The SDK's per-owner logger. Each owner names its component and picks a threshold; lines below the
/// threshold are dropped at the call, the rest go to the engine's console log. One process-wide switch,
/// off at start, silences all of it.
/// </summary>
public sealed class ZetLog
{
    /// <summary>The command-line option that turns the logger's output on.</summary>
    public const string DebugLogOption = "--debug-log";

    /// <summary>The environment setting that turns the logger's output on when set to "1" or "true".</summary>
    public const string DebugLogSetting = "QUILLMOOR_DEBUG_LOG";

    private string? _componentName;

    /// <summary>
    /// Creates a logger for <paramref name="componentName"/> with threshold <paramref name="debugLevel"/>.
    /// </summary>
    public ZetLog(string? componentName, DebugLevels debugLevel)
    {
        _componentName = componentName;
        DebugLevel = debugLevel;
    }

    /// <summary>The master switch; while false nothing is written.</summary>
    public static bool IsDebugModeOn { get; set; }

    /// <summary>This logger's threshold.</summary>
    public DebugLevels DebugLevel { get; set; }

    /// <summary>"[name] " for a non-empty name, else the empty string; setting it stores the raw name.</summary>
    public string ComponentName
    {
        get => string.IsNullOrEmpty(_componentName) ? "" : "[" + _componentName + "] ";
        set => _componentName = value;
    }

    [ResetOnNewHost]
    internal static void ResetStatics() => IsDebugModeOn = false;

    /// <summary>
    /// Turns the output on when the command line carries <see cref="DebugLogOption"/> or the environment
    /// setting <see cref="DebugLogSetting"/> is on. Call it after the engine host exists: a new host puts the
    /// switch back to off.
    /// </summary>
    public static void ApplyStartupOptions(IReadOnlyList<string> args)
    {
        foreach (var arg in args)
        {
            if (string.Equals(arg, DebugLogOption, StringComparison.Ordinal))
                IsDebugModeOn = true;
        }
        var setting = Environment.GetEnvironmentVariable(DebugLogSetting);
        if (setting is "1" || string.Equals(setting, "true", StringComparison.OrdinalIgnoreCase))
            IsDebugModeOn = true;
    }

    /// <summary>True when <see cref="Debug"/> writes; check it before building a debug line's text, so a silent one costs none.</summary>
    public bool WritesDebug => IsDebugModeOn && DebugLevel <= DebugLevels.Debug;

    /// <summary>
    /// Writes <paramref name="log"/> when the threshold is at most <see cref="DebugLevels.Debug"/>, as a warning that
    /// begins "[DEBUG] "; a non-empty <paramref name="prefix"/> is added as a bracketed tag.
    /// </summary>
    public void Debug(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Debug)
            Write(log, DebugLevels.Debug, prefix);
    }

    /// <summary>
    /// Writes <paramref name="log"/> as information when the threshold is at most <see cref="DebugLevels.Info"/>; a
    /// non-empty <paramref name="prefix"/> is added as a bracketed tag.
    /// </summary>
    public void Info(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Info)
            Write(log, DebugLevels.Info, prefix);
    }

    /// <summary>
    /// Writes <paramref name="log"/> as a warning when the threshold is at most <see cref="DebugLevels.Warning"/>; a
    /// non-empty <paramref name="prefix"/> is added as a bracketed tag.
    /// </summary>
    public void Warning(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Warning)
            Write(log, DebugLevels.Warning, prefix);
    }

    /// <summary>
    /// Writes <paramref name="log"/> as an error when the threshold is at most <see cref="DebugLevels.Error"/>; a
    /// non-empty <paramref name="prefix"/> is added as a bracketed tag.
    /// </summary>
    public void Error(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Error)
            Write(log, DebugLevels.Error, prefix);
    }

    /// <summary>
    /// Whether a line at <paramref name="level"/> would be written now; callers check it before building a text
    /// that would otherwise be made only to be dropped.
    /// </summary>
    public bool Writes(DebugLevels level) => IsDebugModeOn && DebugLevel <= level;

    /// <summary>The line as it is written: component, optional tag, ": ", text.</summary>
    public string Format(string? log, string? prefix) =>
        string.IsNullOrEmpty(prefix) ? ComponentName + ": " + log : ComponentName + "[" + prefix + "]" + ": " + log;

    private void Write(string log, DebugLevels level, string prefix)
    {
        // The switch is read before formatting: a silenced logger costs no text.
        if (!IsDebugModeOn)
            return;
        var line = Format(log, prefix);
        IEngineLog? console = EngineHost.HasCurrent ? EngineHost.Current.Log : null;
        var (severity, text) = level switch
        {
            DebugLevels.Debug => (LogSeverity.Warning, "[DEBUG] " + line),
            DebugLevels.Info => (LogSeverity.Info, line),
            DebugLevels.Warning => (LogSeverity.Warning, line),
            _ => (LogSeverity.Error, line),
        };
        Emit(console, severity, text);
    }

    private static void Emit(IEngineLog? console, LogSeverity severity, string line)
    {
        if (console is null)
        {
            // No host yet (start-up, tools): keep the line rather than lose it.
            Console.Error.WriteLine(line);
            return;
        }
        switch (severity)
        {
            case LogSeverity.Info:
                console.Info(line);
                break;
            case LogSeverity.Warning:
                console.Warning(line);
                break;
            default:
                console.Error(line);
                break;
        }
    }
}
