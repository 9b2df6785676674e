using System.Runtime.Serialization;
using System.Text.Json.Serialization;

namespace Rollaroo.Rooms.Contract;

/// <summary>A player of a room as every member sees it.</summary>
[DataContract]
public sealed class PlayerInfo
{
    /// <summary>1, 2, ... in order of joining; kept on a rejoin, never given to anybody else.</summary>
    [DataMember(Name = "joinNumber")]
    [JsonPropertyName("joinNumber")]
    public int JoinNumber { get; init; }

    [DataMember(Name = "userId")]
    [JsonPropertyName("userId")]
    public string UserId { get; init; } = "";

    [DataMember(Name = "nickName")]
    [JsonPropertyName("nickName")]
    public string NickName { get; init; } = "";

    /// <summary>Dropped with the place still held.</summary>
    [DataMember(Name = "isInactive")]
    [JsonPropertyName("isInactive")]
    public bool IsInactive { get; init; }

    [DataMember(Name = "properties")]
    [JsonPropertyName("properties")]
    public Dictionary<string, RoomValue> Properties { get; init; } = [];
}
