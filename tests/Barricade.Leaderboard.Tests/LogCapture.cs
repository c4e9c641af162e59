/*
 * Gives the service loggers that turn each entry into one string and put it in a shared queue,
 * which tests read through Lines.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Barricade.Leaderboard.Tests;

/// <summary>Keeps every log line the service writes, at every level, with its arguments and exception.</summary>
public sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, since requests may log from several threads at once.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The named arguments are kept beside the message, so a value shows up even if the
            // formatter leaves it out.
            var values = state is IEnumerable<KeyValuePair<string, object?>> pairs ? string.Join(";", pairs.Select(p => $"{p.Key}={p.Value}")) : "";
            owner._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} [{values}] {exception}");
        }
    }
}
