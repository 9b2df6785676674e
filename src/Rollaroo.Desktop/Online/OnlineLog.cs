using Microsoft.Extensions.Logging;

namespace Rollaroo.Desktop.Online;

/// <summary>The log lines on which room server the game uses, and whether it started one itself.</summary>
internal static partial class OnlineLog
{
    [LoggerMessage(EventId = 4005, Level = LogLevel.Information, Message = "Started the room server at {Address} as process {ProcessId}, its log in {LogFile}")]
    public static partial void StartedRoomServer(ILogger logger, Uri address, int processId, string logFile);

    [LoggerMessage(EventId = 4006, Level = LogLevel.Information, Message = "Using the room server at {Address}")]
    public static partial void UsingRoomServer(ILogger logger, Uri address);

    [LoggerMessage(EventId = 4007, Level = LogLevel.Warning, Message = "No room server at {Address}: {Reason}")]
    public static partial void NoRoomServer(ILogger logger, Uri address, string reason);
}
