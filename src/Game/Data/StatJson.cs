using System.Diagnostics.CodeAnalysis;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Json;

namespace Quillmoor.Game.Data;

/// <summary>
/// The JSON of the text-backed stats. A read counts only when the text was read whole: malformed text, text
/// that is not an object, or any field that did not fit is a failed read, so a half-read value never
/// replaces a good one.
/// </summary>
internal static class StatJson
{
    public static string Write(object value) => Json.ToJson(value, EngineLog);

    public static bool TryRead<T>(string json, [NotNullWhen(true)] out T? value, out string problem)
        where T : class
    {
        var log = new ProblemLog();
        value = Json.FromJson<T>(json, log);
        problem = log.FirstProblem ?? "";
        if (value is not null && log.FirstProblem is null)
            return true;
        if (problem.Length == 0)
            problem = "nothing could be read";
        value = null;
        return false;
    }

    /// <summary>Reports a stored text that could not be read; always shown, as it means a player's data is at stake.</summary>
    public static void ReportUnreadable(string key, string problem) =>
        EngineLog.Error($"Stored value of stat '{key}' is not readable JSON ({problem}); the default is used for this run and the stored text is kept until the stat is saved again.");

    /// <summary>Reports a text given in code (a default, a new model's text) that could not be read.</summary>
    public static void ReportUnreadableText(string what, string problem, string outcome) =>
        EngineLog.Error($"{what} is not readable JSON ({problem}); {outcome}.");

    private static IEngineLog EngineLog => EngineHost.HasCurrent ? EngineHost.Current.Log : StandardErrorLog.Instance;

    private sealed class ProblemLog : IEngineLog
    {
        public string? FirstProblem { get; private set; }

        public void Info(string message)
        {
        }

        public void Warning(string message) => FirstProblem ??= message;

        public void Error(string message) => FirstProblem ??= message;
    }

    private sealed class StandardErrorLog : IEngineLog
    {
        public static readonly StandardErrorLog Instance = new();

        public void Info(string message) => Console.Error.WriteLine(message);

        public void Warning(string message) => Console.Error.WriteLine(message);

        public void Error(string message) => Console.Error.WriteLine(message);
    }
}
