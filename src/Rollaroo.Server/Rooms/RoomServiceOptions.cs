namespace Rollaroo.Server.Rooms;

/// <summary>Limits of the room service, bound from the "Rooms" section of the configuration.</summary>
public sealed class RoomServiceOptions
{
    public const string Section = "Rooms";

    /// <summary>Properties a player or a room may hold.</summary>
    public int MaxProperties { get; set; } = 64;

    /// <summary>Bytes of one property value (UTF-8 bytes of a string).</summary>
    public int MaxValueBytes { get; set; } = 4 * 1024;

    /// <summary>Bytes of one event's content: its keys and values together.</summary>
    public int MaxContentBytes { get; set; } = 16 * 1024;

    /// <summary>Events a room keeps in its cache.</summary>
    public int MaxCachedEvents { get; set; } = 10_000;

    /// <summary>Longest player or empty-room time to live a room may ask for, in milliseconds.</summary>
    public int MaxTimeToLiveMs { get; set; } = 300_000;

    /// <summary>Calls a connection may make each second once its burst is spent.</summary>
    public double CallsPerSecond { get; set; } = 20;

    /// <summary>Calls a connection may make at once.</summary>
    public int CallBurst { get; set; } = 50;

    /// <summary>Refused calls beyond which a flooding connection is disconnected.</summary>
    public int RefusedCallsBeforeDisconnect { get; set; } = 50;

    /// <summary>Notices waiting for one connection before it counts as too slow and is disconnected.</summary>
    public int OutboxCapacity { get; set; } = 1024;

    /// <summary>Longest one send to a connection may take before it counts as too slow.</summary>
    public TimeSpan SendTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Hub connections the server holds at once.</summary>
    public int MaxConnections { get; set; } = 5_000;

    /// <summary>Hub connections from one remote address (an IPv6 address counts by its /64) at once.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 16;

    /// <summary>New hub connections one remote address may open each second once its burst is spent.</summary>
    public double ConnectionsPerSecond { get; set; } = 1;

    /// <summary>New hub connections one remote address may open at once.</summary>
    public int ConnectionBurst { get; set; } = 10;

    /// <summary>How long a new connection has to call Connect before it is closed.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a connection may send nothing at all (not even a ping) before it is closed.</summary>
    public TimeSpan ClientTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Rooms open at once on the server.</summary>
    public int MaxRooms { get; set; } = 5_000;

    /// <summary>Rooms one connection has made that are open at once.</summary>
    public int MaxRoomsPerConnection { get; set; } = 3;

    /// <summary>Stored bytes (cached events and properties, as <see cref="StoredBytes"/> counts them) of one room.</summary>
    public int MaxStoredBytesPerRoom { get; set; } = 4 * 1024 * 1024;

    /// <summary>Stored bytes of every room together.</summary>
    public long MaxStoredBytes { get; set; } = 512L * 1024 * 1024;

    /// <summary>Room properties only the room's master may set, comma-separated.</summary>
    public string MasterRoomKeys { get; set; } = "Turn,TStart";

    /// <summary>
    /// Prefixes of room properties that belong to one player, comma-separated: a key made of the prefix and a join
    /// number may be set only by the player of that join number.
    /// </summary>
    public string OwnRoomKeyPrefixes { get; set; } = "FToA";

    /// <summary>
    /// The player property that holds the player's seat number: set once, to the place of the player's join number
    /// among those of the full room. Empty for none.
    /// </summary>
    public string SeatNumberKey { get; set; } = "PlayerNumber";

    /// <summary>
    /// The room key whose first setting, while every place of the room is taken, begins the room's match for the
    /// records (the game's turn counter). Empty: no match is counted by the server.
    /// </summary>
    public string MatchTurnKey { get; set; } = "Turn";

    /// <summary>
    /// How long the server runs with no hub connection and no room (a room whose places are only held counts)
    /// before it exits by itself; null, the default, keeps it running. The game sets it on a server it starts.
    /// </summary>
    public TimeSpan? ExitWhenIdle { get; set; }
}
