using System.Globalization;
using System.Text;

namespace Quillmoor.Engine.Diagnostics;

/// <summary>
/// The engine's console log: every line goes to a rolling log file in the given folder ("quillmoor.log",
/// rolled to "quillmoor.1.log" once it passes the size limit) and, from <see cref="ConsoleSeverity"/> up,
/// to standard output.
/// </summary>
public sealed class ConsoleLog : IEngineLog, IDisposable
{
    /// <summary>Size at which the log file is rolled over.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly string? _path;
    private readonly TextWriter _console;
    private StreamWriter? _file;
    private long _fileBytes;
    private char[] _line = new char[256];

    // "2026-01-31T12:00:00.000Z Warning " before the message.
    private const int StampLength = 33;

    /// <summary>Creates a log writing to <paramref name="console"/> (standard output when null) and to a file in <paramref name="folder"/>.</summary>
    public ConsoleLog(string? folder, TextWriter? console = null)
    {
        _console = console ?? Console.Out;
        if (folder is null)
            return;
        try
        {
            Directory.CreateDirectory(folder);
            _path = Path.Combine(folder, "quillmoor.log");
            OpenFile(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            _console.WriteLine($"[Error] Log file unavailable in {folder}: {e.Message}");
        }
    }

    /// <summary>Raised for every line written, with its severity; lets tests and tools watch the log.</summary>
    public event Action<LogSeverity, string>? LineWritten;

    /// <summary>Lowest severity written; lower lines are dropped.</summary>
    public LogSeverity MinimumSeverity { get; set; } = LogSeverity.Info;

    /// <summary>
    /// Lowest severity also shown on the console; lower lines still reach the file and <see cref="LineWritten"/>.
    /// </summary>
    public LogSeverity ConsoleSeverity { get; set; } = LogSeverity.Info;

    /// <inheritdoc/>
    public void Info(string message) => Write(LogSeverity.Info, message);

    /// <inheritdoc/>
    public void Warning(string message) => Write(LogSeverity.Warning, message);

    /// <inheritdoc/>
    public void Error(string message) => Write(LogSeverity.Error, message);

    /// <summary>Writes one line at the given severity.</summary>
    public void Write(LogSeverity severity, string message)
    {
        if (severity < MinimumSeverity)
            return;
        if (severity >= ConsoleSeverity)
        {
            var line = severity switch
            {
                LogSeverity.Warning => "[Warning] " + message,
                LogSeverity.Error => "[Error] " + message,
                _ => message,
            };
            _console.WriteLine(line);
        }

        WriteFile(severity, message);
        LineWritten?.Invoke(severity, message);
    }

    private void WriteFile(LogSeverity severity, string message)
    {
        // A file is open only where there is a path.
        if (_file is not { } file || _path is not { } path)
            return;
        // The line is laid out in a kept buffer: logging in play makes no string beyond the message itself.
        int needed = StampLength + message.Length;
        if (_line.Length < needed)
            _line = new char[Math.Max(needed, _line.Length * 2)];
        var line = _line.AsSpan();
        DateTime.UtcNow.TryFormat(line, out int n, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        line[n++] = ' ';
        var name = severity switch
        {
            LogSeverity.Warning => "Warning",
            LogSeverity.Error => "Error  ",
            _ => "Info   ",
        };
        name.CopyTo(line[n..]);
        n += name.Length;
        line[n++] = ' ';
        message.CopyTo(line[n..]);
        n += message.Length;
        _fileBytes += Encoding.UTF8.GetByteCount(line[..n]) + 1;
        file.WriteLine(line[..n]);
        if (_fileBytes > MaxFileBytes)
            Roll(file, path);
    }

    private void OpenFile(string path)
    {
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        _fileBytes = _file.BaseStream.Length;
    }

    private void Roll(StreamWriter file, string path)
    {
        try
        {
            file.Dispose();
            File.Move(path, Path.ChangeExtension(path, ".1.log"), overwrite: true);
            OpenFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            _console.WriteLine($"[Error] Log file could not be rolled: {e.Message}");
        }
    }

    /// <summary>Closes the log file.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
