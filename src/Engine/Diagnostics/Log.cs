namespace Quillmoor.Engine.Diagnostics;

/// <summary>The engine's console log of the current host.</summary>
public static class Log
{
    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => EngineHost.Current.Log.Info(message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => EngineHost.Current.Log.Warning(message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => EngineHost.Current.Log.Error(message);

    /// <summary>Writes an exception as an error line, prefixed by what was being done.</summary>
    public static void Exception(Exception exception, string context) =>
        EngineHost.Current.Log.Error($"{context}: {exception}");
}
