using Microsoft.Extensions.Logging;

namespace Rollaroo.Testing;

/// <summary>
/// A device's log in a test: every line is kept, and an error fails the test that caused it at
/// once (the exception reaches the test through the tick that logged it). A test that expects an
/// error says so with <see cref="AllowErrors"/> and then asserts on <see cref="Entries"/>.
/// </summary>
public sealed class TestLog : ILoggerFactory, ILoggerProvider
{
    private readonly List<LogEntry> _entries = [];

    public bool AllowErrors { get; init; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level >= LogLevel.Error);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    private void Add(LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }

        if (entry.Level >= LogLevel.Error && !AllowErrors)
        {
            throw new LoggedErrorException(entry);
        }
    }

    private sealed class Logger(TestLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Debug;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            log.Add(new LogEntry(category, logLevel, eventId, formatter(state, exception), exception));
    }
}

public sealed record LogEntry(string Category, LogLevel Level, EventId EventId, string Message, Exception? Exception);

/// <summary>A device logged an error that its test did not expect.</summary>
public sealed class LoggedErrorException(LogEntry entry)
    : Exception($"{entry.Category} logged an error: {entry.Message}", entry.Exception)
{
    public LogEntry Entry { get; } = entry;
}
