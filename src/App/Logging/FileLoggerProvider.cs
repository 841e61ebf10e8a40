/*
 * Gives each log category its own small logger and funnels them all into one shared stream writer.
 * A FileLogger formats its message and hands it to the provider's Write, which adds the time and
 * level. Write and Dispose both hold gate, so entries from several threads do not mix and closing
 * waits for a running write.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Movra.App.Logging;

/// <summary>
/// Writes every log line to one file ("movra.log" in the data folder's logs folder); the previous run's file is
/// kept as "movra.1.log". Lines are flushed as written, so a crash loses nothing already logged.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly StreamWriter writer;
    private readonly object gate = new();
    private readonly ConcurrentDictionary<string, FileLogger> loggers = new();

    public FileLoggerProvider(string logDir)
    {
        Directory.CreateDirectory(logDir);
        Path = System.IO.Path.Combine(logDir, "movra.log");
        // The old file moves before the new stream opens, since FileMode.Create would empty it;
        // overwriting the backup keeps just one earlier run.
        if (File.Exists(Path)) File.Move(Path, System.IO.Path.Combine(logDir, "movra.1.log"), overwrite: true);
        writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    /// <summary>The log file.</summary>
    public string Path { get; }

    public ILogger CreateLogger(string categoryName) => loggers.GetOrAdd(categoryName, c => new FileLogger(this, c));

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }

    private void Write(LogLevel level, string category, string message, Exception? e)
    {
        // Time (23 characters), level (4) and two spaces put the category after 29 characters on
        // each line, which is why the codes in Level share one width.
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Level(level)} {category}: {message}");
        // The exception is written under the same lock, so its stack trace directly follows its
        // message.
        lock (gate)
        {
            writer.WriteLine(line);
            if (e != null) writer.WriteLine(e.ToString());
        }
    }

    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        LogLevel.Critical => "crit",
        _ => "    ",
    };

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // A caller may log without asking IsEnabled first, so None is turned away here before
            // the formatter runs.
            if (!IsEnabled(logLevel)) return;
            owner.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
