/*
 * Checks that the console filters log lines by severity while the log file and the LineWritten
 * event get all three. Each case writes one line per severity through a real host, closes it and
 * then compares the three outputs.
 */
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Platform;
using Quillmoor.Engine.Tests.Support;

namespace Quillmoor.Engine.Tests.Core;

public sealed class ConsoleLogTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData(LogSeverity.Info, "Begin TRANSITION|[Warning] slow frame|[Error] bad value")]
    [InlineData(LogSeverity.Warning, "[Warning] slow frame|[Error] bad value")]
    [InlineData(LogSeverity.Error, "[Error] bad value")]
    public void TheConsoleShowsLinesFromItsSeverityUpWhileTheFileAndWatchersGetEveryLine(LogSeverity consoleSeverity, string shown)
    {
        var console = new StringWriter();
        var watched = new List<string>();
        // The host is disposed at the end of this block, before the file is read back.
        using (var host = new EngineHost(new EngineHostOptions { DataDirectory = _data.Path, Console = console, ConsoleSeverity = consoleSeverity, Platform = log => new TestPlatformServices(log) }))
        {
            host.Log.LineWritten += (_, line) => watched.Add(line);
            host.Log.Info("Begin TRANSITION");
            host.Log.Warning("slow frame");
            host.Log.Error("bad value");
        }

        // Warnings and errors carry their severity in brackets on the console, while info lines
        // appear bare.
        Assert.Equal(shown.Split('|'), console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(["Begin TRANSITION", "slow frame", "bad value"], watched);
        var file = File.ReadAllLines(Path.Combine(_data.Path, "quillmoor.log"));
        Assert.Equal(3, file.Length);
        // The severity is padded to seven letters, the length of "Warning", plus a space. Only the
        // end of the line is compared, so what comes before it may vary.
        Assert.EndsWith(" Info    Begin TRANSITION", file[0], StringComparison.Ordinal);
        Assert.EndsWith(" Warning slow frame", file[1], StringComparison.Ordinal);
        Assert.EndsWith(" Error   bad value", file[2], StringComparison.Ordinal);
    }
}
