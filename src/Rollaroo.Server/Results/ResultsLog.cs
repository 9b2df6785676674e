namespace Rollaroo.Server.Results;

/// <summary>The log lines of the matches' results.</summary>
internal static partial class ResultsLog
{
    [LoggerMessage(1, LogLevel.Information, "Room {Room}: the match runs with the players {Players}")]
    public static partial void MatchRunning(ILogger logger, string room, string players);

    [LoggerMessage(2, LogLevel.Information, "Room {Room}: the finishing order {Order} is agreed")]
    public static partial void Agreed(ILogger logger, string room, string order);

    [LoggerMessage(3, LogLevel.Warning, "Room {Room}: player {JoinNumber} reported the order {Order}, not the agreed one; ignored")]
    public static partial void Dissent(ILogger logger, string room, int joinNumber, string order);

    [LoggerMessage(4, LogLevel.Information, "Room {Room}: player {JoinNumber} left the running match and loses it")]
    public static partial void LeftRunningMatch(ILogger logger, string room, int joinNumber);

    [LoggerMessage(5, LogLevel.Information, "Room {Room}: a {Result} for record {RecordId} ({Counted})")]
    public static partial void Counted(ILogger logger, string room, string recordId, string result, string counted);

    [LoggerMessage(6, LogLevel.Warning, "Room {Room}: the result of record {RecordId} could not be stored ({Reason}); trying again")]
    public static partial void Retrying(ILogger logger, string room, string recordId, string reason);

    [LoggerMessage(7, LogLevel.Error, "Room {Room}: the result of record {RecordId} could not be stored")]
    public static partial void NotCounted(ILogger logger, string room, string recordId, Exception exception);
}
