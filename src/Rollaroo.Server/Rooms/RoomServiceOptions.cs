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
}
