using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Tests.Support;

/// <summary>An engine log that keeps every line, so tests can check what was reported.</summary>
public sealed class RecordingLog : IEngineLog
{
    public List<string> Infos { get; } = [];

    public List<string> Warnings { get; } = [];

    public List<string> Errors { get; } = [];

    public void Info(string message) => Infos.Add(message);

    public void Warning(string message) => Warnings.Add(message);

    public void Error(string message) => Errors.Add(message);
}
