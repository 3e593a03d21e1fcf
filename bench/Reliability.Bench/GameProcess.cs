/*
 * Runs the game as a child process and turns its output into evidence while it is still running.
 * Start wires the output handlers, which fill the line list and feed the ledger and watcher;
 * WaitForExit then ends the run and returns the exit code. Handlers run on other threads than the
 * caller, so the line list is its own lock.
 */
using System.Diagnostics;

namespace Quillmoor.Reliability.Bench;

/// <summary>
/// One start of the game as its own process on a kept data folder, with the SDK's log on; every output line goes
/// to the <see cref="ClientLedger"/> and to an optional watcher (which may kill the process).
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    private GameProcess(Process process) => _process = process;

    /// <summary>
    /// Returns a copy, so callers can enumerate it while output still arrives.
    /// </summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    /// <summary>
    /// Set before the signal goes out, so it records that a kill was requested.
    /// </summary>
    public bool Killed { get; private set; }

    public static GameProcess Start(string dll, string dataDirectory, string trackerUrl, ClientLedger ledger, Action<GameProcess, string>? watch, params string[] options)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { dll, "--headless", "--debug-log", "--verbose", "--data-dir", dataDirectory, "--hub-url", trackerUrl })
            start.ArgumentList.Add(arg);
        foreach (var option in options)
            start.ArgumentList.Add(option);
        // The same id and key that HubProcess hands to the server.
        start.Environment["QUILLMOOR_HUB_GAME_ID"] = HubProcess.GameId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["QUILLMOOR_HUB_SECRET_KEY"] = HubProcess.Secret;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var game = new GameProcess(process);
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream.
            if (e.Data is not { } line)
                return;
            lock (game._lines)
                game._lines.Add(line);
            // The ledger reads the line before the watcher runs, so a watcher asking for Seen
            // already finds this line counted.
            ledger.Read(line);
            watch?.Invoke(game, line);
        };
        // Error lines are kept for Lines but reach neither ledger nor watcher.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
                lock (game._lines)
                    game._lines.Add(line);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>SIGKILL, at once.</summary>
    public void Kill()
    {
        try
        {
            Killed = true;
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    public int WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            Kill();
            _process.WaitForExit();
            throw new TimeoutException("the game ran past " + limit);
        }
        // The timed wait can return before the last output is handled; this one also waits for the
        // end of both streams, so Lines and the ledger are complete.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose() => _process.Dispose();
}
