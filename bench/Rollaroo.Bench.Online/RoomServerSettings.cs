namespace Rollaroo.Bench.Online;

/// <summary>Settings of a room server whose every client runs on the machine of the benchmark.</summary>
internal static class RoomServerSettings
{
    /// <summary>One address holds as many connections as the server, and opens them as fast as it likes.</summary>
    public static readonly string[] OneMachine =
    [
        "--Rooms:MaxConnections=100000", "--Rooms:MaxConnectionsPerAddress=100000",
        "--Rooms:ConnectionsPerSecond=100000", "--Rooms:ConnectionBurst=100000", "--Rooms:MaxRooms=100000",
        "--RateLimits:GuestSignIns:Permits=100000", "--RateLimits:RecordWrites:Permits=100000",
        "--RateLimits:Logins:Permits=100000", "--RateLimits:Registrations:Permits=100000", "--RateLimits:NameAttempts:Permits=100000",
    ];
}
