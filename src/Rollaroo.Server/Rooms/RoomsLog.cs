namespace Rollaroo.Server.Rooms;

/// <summary>The room service's log lines.</summary>
internal static partial class RoomsLog
{
    /// <summary>
    /// Address and path are printed with nothing between them, so the path has to bring its own
    /// slash.
    /// </summary>
    [LoggerMessage(1, LogLevel.Information, "Rooms hub listening on {Address}{Path}")]
    public static partial void Listening(ILogger logger, string address, string path);

    [LoggerMessage(2, LogLevel.Debug, "Connection {ConnectionId} connected with version {Version} as {UserId}")]
    public static partial void Connected(ILogger logger, string connectionId, string version, string userId);

    [LoggerMessage(3, LogLevel.Debug, "Room {Room} of version {Version} created for {MaxPlayers} players")]
    public static partial void RoomCreated(ILogger logger, string room, string version, int maxPlayers);

    [LoggerMessage(4, LogLevel.Debug, "Room {Room} of version {Version} closed")]
    public static partial void RoomClosed(ILogger logger, string room, string version);

    [LoggerMessage(5, LogLevel.Warning, "Connection {ConnectionId} disconnected: it flooded the server with calls")]
    public static partial void FloodDisconnected(ILogger logger, string connectionId);

    [LoggerMessage(6, LogLevel.Warning, "Connection {ConnectionId} disconnected: it did not keep up with its notices ({Reason})")]
    public static partial void SlowClientDisconnected(ILogger logger, string connectionId, string reason);

    /// <summary>
    /// Refusals stay at Debug, while an unexpected exception goes to CallFailed as an Error;
    /// RoomsHubFilter picks between them.
    /// </summary>
    [LoggerMessage(7, LogLevel.Debug, "Call {Method} of connection {ConnectionId} refused: {Code}")]
    public static partial void CallRefused(ILogger logger, string method, string connectionId, string code);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception.
    /// </summary>
    [LoggerMessage(8, LogLevel.Error, "Call {Method} of connection {ConnectionId} failed")]
    public static partial void CallFailed(ILogger logger, string method, string connectionId, Exception exception);

    [LoggerMessage(9, LogLevel.Debug, "A new connection from {Address} refused: {Reason}")]
    public static partial void ConnectionRefused(ILogger logger, string address, string reason);

    [LoggerMessage(10, LogLevel.Information, "Connection {ConnectionId} closed: {Reason}")]
    public static partial void IdleDisconnected(ILogger logger, string connectionId, string reason);

    [LoggerMessage(11, LogLevel.Information, "No connection and no room for {Idle}: the server exits")]
    public static partial void ExitingWhenIdle(ILogger logger, TimeSpan idle);

    [LoggerMessage(12, LogLevel.Information, "Room {Room} of version {Version} came back from its stored state; {Dropped} of its players' connections were lost with their node")]
    public static partial void RoomRestored(ILogger logger, string room, string version, int dropped);

    [LoggerMessage(13, LogLevel.Warning, "Room {Room} of version {Version} could not reach node {Node}; {Count} notices for its connections are dropped")]
    public static partial void NoticesDropped(ILogger logger, string room, string version, string node, int count, Exception exception);

    [LoggerMessage(14, LogLevel.Information, "Random matchmaking for {MaxPlayers} players of version {Version} runs on this node, with {Rooms} listed rooms")]
    public static partial void LobbyHere(ILogger logger, int maxPlayers, string version, int rooms);
}
