using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Storage;

/// <summary>Finds the folder where the game keeps its data (the preferences store among it).</summary>
public static class DataDirectory
{
    /// <summary>The command-line option naming the folder: <c>--data-dir DIR</c> or <c>--data-dir=DIR</c>.</summary>
    public const string Option = "--data-dir";

    /// <summary>The environment variable naming the folder when the option is absent.</summary>
    public const string EnvironmentVariable = "QUILLMOOR_DATA_DIR";

    /// <summary>The folder under the user's local application data.</summary>
    public const string AppFolderName = "Quillmoor";

    /// <summary>
    /// The data folder as a full path: the <c>--data-dir</c> value, else <c>QUILLMOOR_DATA_DIR</c>, else
    /// the user's local application data folder plus "Quillmoor". A bad option is logged and skipped.
    /// </summary>
    public static string Resolve(IReadOnlyList<string> args, IEngineLog log) =>
        Resolve(args, log, Environment.GetEnvironmentVariable,
            () => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    internal static string Resolve(
        IReadOnlyList<string> args, IEngineLog log, Func<string, string?> environment, Func<string> userDataFolder)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(log);

        var fromOption = FromOption(args, log);
        if (fromOption is not null && TryFull(fromOption, Option, log, out var full))
            return full;

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment) && TryFull(fromEnvironment, EnvironmentVariable, log, out full))
            return full;

        var userData = userDataFolder();
        if (string.IsNullOrEmpty(userData))
        {
            // No home folder (a bare service account or container): keep the data beside the temp files.
            userData = Path.GetTempPath();
            log.Warning($"The user's data folder is unknown; keeping data under '{userData}'.");
        }

        return Path.GetFullPath(Path.Combine(userData, AppFolderName));
    }

    private static string? FromOption(IReadOnlyList<string> args, IEngineLog log)
    {
        string? value = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == Option)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    log.Error($"Option {Option} needs a folder; ignoring it.");
                    continue;
                }

                value = args[++i];
            }
            else if (arg.StartsWith(Option + "=", StringComparison.Ordinal))
            {
                value = arg[(Option.Length + 1)..];
            }
        }

        if (value is not null && string.IsNullOrWhiteSpace(value))
        {
            log.Error($"Option {Option} was given an empty folder; ignoring it.");
            return null;
        }

        return value;
    }

    private static bool TryFull(string path, string source, IEngineLog log, out string full)
    {
        try
        {
            full = Path.GetFullPath(path);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Error($"Data folder '{path}' from {source} is not a valid path ({e.Message}); ignoring it.");
            full = "";
            return false;
        }
    }
}
