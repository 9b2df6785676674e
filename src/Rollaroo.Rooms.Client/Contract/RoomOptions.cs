using System.Runtime.Serialization;
using System.Text.Json.Serialization;

namespace Rollaroo.Rooms.Contract;

/// <summary>How a room is made: its size, how long it holds places, whether random matchmaking sees it.</summary>
[DataContract]
public sealed class RoomOptions
{
    /// <summary>Players the room takes, 2 to 4.</summary>
    [DataMember(Name = "maxPlayers")]
    [JsonPropertyName("maxPlayers")]
    public int MaxPlayers { get; init; }

    /// <summary>How long a dropped player's place is held, in milliseconds; 0 drops the player at once.</summary>
    [DataMember(Name = "playerTtlMs")]
    [JsonPropertyName("playerTtlMs")]
    public int PlayerTtlMs { get; init; }

    /// <summary>How long the room stays once no active player is left, in milliseconds; 0 closes it at once.</summary>
    [DataMember(Name = "emptyRoomTtlMs")]
    [JsonPropertyName("emptyRoomTtlMs")]
    public int EmptyRoomTtlMs { get; init; }

    /// <summary>Whether random matchmaking may put players into the room.</summary>
    [DataMember(Name = "isVisible")]
    [JsonPropertyName("isVisible")]
    public bool IsVisible { get; init; }

    /// <summary>
    /// A random room: visible, places held 60 s, kept as long after the last player drops, so that a match whose
    /// every player lost the connection at once is still there for them.
    /// </summary>
    public static RoomOptions Random(int maxPlayers) =>
        new() { MaxPlayers = maxPlayers, PlayerTtlMs = 60_000, EmptyRoomTtlMs = 60_000, IsVisible = true };

    /// <summary>A room joined by its code: hidden, places held 60 s, kept 60 s after the last player.</summary>
    public static RoomOptions Code(int maxPlayers) =>
        new() { MaxPlayers = maxPlayers, PlayerTtlMs = 60_000, EmptyRoomTtlMs = 60_000, IsVisible = false };
}
