using Microsoft.Extensions.Logging;

namespace Rollaroo.Game;

/// <summary>The game's own log lines.</summary>
internal static partial class GameLog
{
    [LoggerMessage(EventId = 2001, Level = LogLevel.Information, Message = "Match {Setup} started with {Seats} seats")]
    public static partial void MatchStarted(ILogger logger, string setup, int seats);

    [LoggerMessage(EventId = 2002, Level = LogLevel.Information, Message = "Match over: finishing order {Order}")]
    public static partial void MatchOver(ILogger logger, string order);

    [LoggerMessage(EventId = 2101, Level = LogLevel.Warning, Message = "Pool is empty!")]
    public static partial void PoolIsEmpty(ILogger logger);

    [LoggerMessage(EventId = 2102, Level = LogLevel.Information, Message = "Toast: {Text}")]
    public static partial void Toast(ILogger logger, string text);

    [LoggerMessage(EventId = 2103, Level = LogLevel.Warning, Message = "No template at {Path}")]
    public static partial void NoTemplate(ILogger logger, string path);

    [LoggerMessage(EventId = 2104, Level = LogLevel.Warning, Message = "Could not open {Address}")]
    public static partial void AddressNotOpened(ILogger logger, string address);
}
