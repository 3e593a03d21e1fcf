/*
 * Runs the repository's cluster script through bash: Create starts a cluster and parses the line
 * it prints, and Dispose stops that same cluster. Both go through Run, which throws on a non-zero
 * exit code. The cluster keeps running until the instance is disposed.
 */
using System.Diagnostics;

namespace Quillmoor.Reliability.Bench;

/// <summary>
/// A fresh PostgreSQL database for the instances run, in a throwaway cluster that .ci/postgres starts
/// and this stops.
/// </summary>
internal sealed class SharedDatabase : IDisposable
{
    private readonly string _root;
    private readonly string _cluster;

    private SharedDatabase(string root, string cluster, string connectionString)
    {
        _root = root;
        _cluster = cluster;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static SharedDatabase Create(string root)
    {
        var line = Run(root, "bash", "-c", ".ci/postgres start").Trim();
        // Splits at the first space only, so the connection string may hold spaces itself: "c1
        // Host=h Port=5" gives cluster "c1" and the string "Host=h Port=5".
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        if (space < 0)
            throw new InvalidOperationException("no PostgreSQL could be started (.ci/postgres start)");
        return new SharedDatabase(root, line[..space], line[(space + 1)..]);
    }

    public void Dispose()
    {
        Run(_root, "bash", "-c", $".ci/postgres stop {_cluster}");
    }

    private static string Run(string root, string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, WorkingDirectory = root };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Drains the pipe before waiting, since a child that fills an unread pipe would block and
        // not exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{string.Join(' ', args)} failed ({process.ExitCode})");
        return output;
    }
}
