using Microsoft.Extensions.Logging;

namespace Rollaroo.Game.Replays;

/// <summary>The log lines of the match logs and their replays.</summary>
internal static partial class ReplayLog
{
    [LoggerMessage(EventId = 2801, Level = LogLevel.Information, Message = "Match log kept in {File} ({Bytes} bytes)")]
    public static partial void Kept(ILogger logger, string file, int bytes);

    [LoggerMessage(EventId = 2802, Level = LogLevel.Warning, Message = "Match log not kept in {File}: {Reason}")]
    public static partial void NotKept(ILogger logger, string file, string reason);

    [LoggerMessage(EventId = 2803, Level = LogLevel.Warning, Message = "Old match log {File} not deleted: {Reason}")]
    public static partial void NotDeleted(ILogger logger, string file, string reason);

    [LoggerMessage(EventId = 2804, Level = LogLevel.Warning, Message = "Match logs in {Folder} not listed: {Reason}")]
    public static partial void NotListed(ILogger logger, string folder, string reason);

    [LoggerMessage(EventId = 2805, Level = LogLevel.Warning, Message = "The board differs from the room's at turn {Turn}; this device's match log so far is in {File}")]
    public static partial void BoardDiffers(ILogger logger, int turn, string file);

    [LoggerMessage(EventId = 2806, Level = LogLevel.Warning, Message = "Match log {File} not replayed: {Reason}")]
    public static partial void NotReplayed(ILogger logger, string file, string reason);
}
