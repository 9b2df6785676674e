using System.Runtime.Serialization;
using System.Text.Json.Serialization;

namespace Rollaroo.Rooms.Contract;

/// <summary>The answer to Connect.</summary>
[DataContract]
public sealed class Welcome
{
    /// <summary>Server time in milliseconds since 1970-01-01 UTC.</summary>
    [DataMember(Name = "serverTime")]
    [JsonPropertyName("serverTime")]
    public long ServerTime { get; init; }

    /// <summary>Players connected with the same version, this one included.</summary>
    [DataMember(Name = "playersOnline")]
    [JsonPropertyName("playersOnline")]
    public int PlayersOnline { get; init; }
}
