/*
 * Collects log records in memory so that a test can search them as plain text. Loggers made for
 * different categories all write to the one queue of their provider, which is safe to fill from
 * concurrent requests.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace DuskRunner.Server.Tests.Support;

/// <summary>A logger provider that keeps every record a server writes: its message and each of its values, as a JSON console line holds them.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    /// <summary>
    /// Each read copies the queue, so records logged later do not appear in a list already taken.
    /// </summary>
    public IReadOnlyList<string> Lines => [.. lines];

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var line = new System.Text.StringBuilder().Append(category).Append(' ').Append(formatter(state, exception));
            // A structured value need not appear in the formatted message, so each is appended as
            // key=value; a search for a secret then covers both.
            if (state is IEnumerable<KeyValuePair<string, object?>> values)
                foreach (var (key, value) in values) line.Append(' ').Append(key).Append('=').Append(value);
            if (exception is not null) line.Append(' ').Append(exception);
            log.lines.Enqueue(line.ToString());
        }
    }
}
