using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Movra.Common.Logging;

/// <summary>One captured log line.</summary>
public readonly record struct LogLine(LogLevel Level, string Category, string Message);

/// <summary>Keeps every line logged through it, so tests can assert on exact log texts.</summary>
public sealed class CapturingLoggerProvider : ILoggerProvider, ILoggerFactory
{
    private readonly ConcurrentQueue<LogLine> lines = new();

    /// <summary>The lines logged so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines => lines.ToArray();

    /// <summary>Just the message texts, oldest first.</summary>
    public IReadOnlyList<string> Messages => lines.Select(l => l.Message).ToArray();

    public void Clear() => lines.Clear();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    private sealed class Logger(CapturingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            var text = formatter(state, exception);
            if (exception != null) text += " " + exception.Message;
            owner.lines.Enqueue(new LogLine(logLevel, category, text));
        }
    }
}
