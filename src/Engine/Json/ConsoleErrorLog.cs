using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Json;

/// <summary>Where JSON calls given no log report: the process's error stream.</summary>
internal sealed class ConsoleErrorLog : IEngineLog
{
    public static readonly ConsoleErrorLog Instance = new();

    public void Info(string message) => Console.Error.WriteLine(message);

    public void Warning(string message) => Console.Error.WriteLine("Warning: " + message);

    public void Error(string message) => Console.Error.WriteLine("Error: " + message);
}
