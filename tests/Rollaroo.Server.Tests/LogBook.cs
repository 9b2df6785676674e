using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Rollaroo.Server.Tests;

/// <summary>Collects the event names of log lines, so a test asserts on the event, not its wording.</summary>
internal sealed class LogBook : ILoggerProvider, ILogger
{
    private readonly ConcurrentQueue<string> _events = new();

    public IReadOnlyCollection<string> Events => _events;

    public ILogger CreateLogger(string categoryName) => this;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (eventId.Name is { } name)
        {
            _events.Enqueue(name);
        }
    }

    public void Dispose()
    {
    }
}
