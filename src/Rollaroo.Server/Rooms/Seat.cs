using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>A player's place in a room. Only the room's owner touches it.</summary>
internal sealed class Seat(int joinNumber, string userId, string nickName, IRoomMember member)
{
    public int JoinNumber { get; } = joinNumber;

    public string UserId { get; } = userId;

    public string NickName { get; set; } = nickName;

    /// <summary>The connection playing the place; null while the place is only held.</summary>
    public IRoomMember? Member { get; set; } = member;

    /// <summary>When a held place is given up for good.</summary>
    public DateTimeOffset? ReleaseAt { get; set; }

    /// <summary>The record whose wins and losses the place's results count in (the player's, as its connection proved).</summary>
    public string RecordId { get; set; } = userId;

    public Dictionary<string, RoomValue> Properties { get; } = new(StringComparer.Ordinal);

    public bool IsActive => Member is not null;

    public PlayerInfo ToInfo() => new()
    {
        JoinNumber = JoinNumber,
        UserId = UserId,
        NickName = NickName,
        IsInactive = !IsActive,
        Properties = new Dictionary<string, RoomValue>(Properties, StringComparer.Ordinal),
    };
}
