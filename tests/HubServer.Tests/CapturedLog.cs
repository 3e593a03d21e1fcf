/*
 * Collects log output in memory: each logger it creates is a Sink that writes to the one shared
 * queue, whatever its category, so lines stay in the order they were enqueued.
 */
using System.Collections.Concurrent;

namespace Quillmoor.HubServer.Tests;

/// <summary>Keeps every log line the server writes, so tests can read what it said.</summary>
internal sealed class CapturedLog : ILoggerProvider
{
    public ConcurrentQueue<(LogLevel Level, string Text)> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Sink(this);

    public void Dispose()
    {
    }

    public string All => string.Join('\n', Lines.Select(line => line.Text));

    private sealed class Sink(CapturedLog owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception's message follows the formatted text after a space; its type and stack
        /// trace are left out.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue((logLevel, formatter(state, exception) + (exception is null ? "" : " " + exception.Message)));
    }
}
