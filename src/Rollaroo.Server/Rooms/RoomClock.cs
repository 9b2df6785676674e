namespace Rollaroo.Server.Rooms;

/// <summary>
/// The clock of room timing (times to live, throttling, server time), kept apart from the host's own
/// TimeProvider so a test can move room time without moving the transport's keep-alive and timeouts.
/// </summary>
public sealed class RoomClock(TimeProvider time)
{
    public TimeProvider Time { get; } = time;
}
