using System.Runtime.Serialization;
using System.Text.Json.Serialization;

namespace Rollaroo.Rooms.Contract;

/// <summary>Everything a player learns on joining a room, taken at the moment of the join.</summary>
[DataContract]
public sealed class RoomSnapshot
{
    [DataMember(Name = "name")]
    [JsonPropertyName("name")]
    public string Name { get; init; } = "";

    [DataMember(Name = "options")]
    [JsonPropertyName("options")]
    public RoomOptions Options { get; init; } = new();

    /// <summary>The joining player's own join number.</summary>
    [DataMember(Name = "joinNumber")]
    [JsonPropertyName("joinNumber")]
    public int JoinNumber { get; init; }

    /// <summary>Join number of the master: the active player with the lowest join number.</summary>
    [DataMember(Name = "masterJoinNumber")]
    [JsonPropertyName("masterJoinNumber")]
    public int MasterJoinNumber { get; init; }

    /// <summary>Every player holding a place, the joining one included, by join number.</summary>
    [DataMember(Name = "players")]
    [JsonPropertyName("players")]
    public List<PlayerInfo> Players { get; init; } = [];

    [DataMember(Name = "properties")]
    [JsonPropertyName("properties")]
    public Dictionary<string, RoomValue> Properties { get; init; } = [];

    /// <summary>The room's cached events in the order the server received them.</summary>
    [DataMember(Name = "cachedEvents")]
    [JsonPropertyName("cachedEvents")]
    public List<RoomEvent> CachedEvents { get; init; } = [];

    /// <summary>Server time of the join, in milliseconds since 1970-01-01 UTC.</summary>
    [DataMember(Name = "serverTime")]
    [JsonPropertyName("serverTime")]
    public long ServerTime { get; init; }
}
