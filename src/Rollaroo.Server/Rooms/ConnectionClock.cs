namespace Rollaroo.Server.Rooms;

/// <summary>
/// The clock of the hub's connection budgets (the time to call Connect, the silence allowed, the pace of new
/// connections), kept apart from room time and the host's own TimeProvider so a test can move each alone.
/// </summary>
public sealed class ConnectionClock(TimeProvider time)
{
    public TimeProvider Time { get; } = time;
}
