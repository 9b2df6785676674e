using System.Runtime.Serialization;
using System.Text.Json.Serialization;

namespace Rollaroo.Rooms.Contract;

/// <summary>An event raised in a room: who sent it, its one-byte code and its key/value content.</summary>
[DataContract]
public sealed class RoomEvent
{
    /// <summary>The sender's join number.</summary>
    [DataMember(Name = "sender")]
    [JsonPropertyName("sender")]
    public int Sender { get; init; }

    [DataMember(Name = "code")]
    [JsonPropertyName("code")]
    public byte Code { get; init; }

    [DataMember(Name = "content")]
    [JsonPropertyName("content")]
    public Dictionary<string, RoomValue> Content { get; init; } = [];
}
