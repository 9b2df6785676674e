/*
 * Keeps the server's log lines in memory, as a logger provider and a logger in one. LiveServer
 * registers it as the sole provider; the loggers it creates for each category all pass their lines
 * to the one Write, which fills the two queues that tests read.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Rollaroo.Server.Tests;

/// <summary>Collects the event names of log lines, so a test asserts on the event, not its wording.</summary>
internal sealed class LogBook : ILoggerProvider, ILogger
{
    /// <summary>
    /// Server threads may log while a test reads, hence concurrent queues.
    /// </summary>
    private readonly ConcurrentQueue<string> _events = new();
    private readonly ConcurrentQueue<string> _lines = new();

    /// <summary>
    /// This is the live queue and not a snapshot, so later events show up in it.
    /// </summary>
    public IReadOnlyCollection<string> Events => _events;

    /// <summary>Every line as it would be written, with its category and any exception.</summary>
    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => new Category(this, categoryName);

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // A line logged on the book itself has no category and starts with ": ".
        Write(eventId, formatter(state, exception), exception, "");
    }

    private void Write(EventId eventId, string message, Exception? exception, string category)
    {
        // An event without a name goes into the lines only.
        if (eventId.Name is { } name)
        {
            _events.Enqueue(name);
        }

        _lines.Enqueue($"{category}: {message} {exception}");
    }

    private sealed class Category(LogBook book, string name) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            book.Write(eventId, formatter(state, exception), exception, name);
    }

    /// <summary>
    /// Nothing to release; the collected lines stay readable afterwards.
    /// </summary>
    public void Dispose()
    {
    }
}
