using Microsoft.Extensions.Logging;

namespace Rollaroo.Game;

/// <summary>The game's own log lines.</summary>
internal static partial class GameLog
{
    [LoggerMessage(EventId = 2001, Level = LogLevel.Information, Message = "Match {Setup} started with {Seats} seats")]
    public static partial void MatchStarted(ILogger logger, string setup, int seats);

    [LoggerMessage(EventId = 2002, Level = LogLevel.Information, Message = "Match over: finishing order {Order}")]
    public static partial void MatchOver(ILogger logger, string order);
}
