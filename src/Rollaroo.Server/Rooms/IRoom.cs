using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// A room behind commands in and notices out: every command is applied by the room's one owner, in
/// order, and what others must learn goes to their <see cref="IRoomMember"/>. Calls are shaped
/// asynchronously so the room can live elsewhere (another process, an actor runtime) unchanged.
/// Failures are <see cref="RoomFailure"/>.
/// </summary>
internal interface IRoom
{
    string Name { get; }

    string Version { get; }

    RoomOptions Options { get; }

    /// <summary>A hint for matchmaking, read without asking the room's owner; <see cref="JoinAsync"/> decides.</summary>
    bool HasOpenPlace { get; }

    /// <summary>The room is closed for good; it has said so to whoever made it.</summary>
    bool IsClosed { get; }

    /// <summary>Join as a new player, or take back the place the user holds.</summary>
    ValueTask<RoomSnapshot> JoinAsync(JoinRequest request);

    /// <summary>Leave for good, or as a player who may come back within the player time to live.</summary>
    ValueTask LeaveAsync(IRoomMember member, bool willComeBack);

    /// <summary>The member's connection is gone: its place is held as after a leave that will come back.</summary>
    ValueTask DisconnectAsync(IRoomMember member);

    ValueTask SetPlayerPropertiesAsync(IRoomMember member, Dictionary<string, RoomValue> properties);

    ValueTask SetRoomPropertiesAsync(IRoomMember member, Dictionary<string, RoomValue> properties);

    /// <summary>An event to the other active players, or with <paramref name="toSender"/> to every active player in one order.</summary>
    ValueTask RaiseEventAsync(IRoomMember member, byte code, Dictionary<string, RoomValue> content, bool addToCache, bool toSender = false);

    /// <summary>The member's report of the match's finishing order; done once the results it decided are stored.</summary>
    ValueTask ReportResultAsync(IRoomMember member, int[] order);

    /// <summary>A die drawn for the member from the room's seed and the member's nonce, as a dice event to every active player.</summary>
    ValueTask RollDieAsync(IRoomMember member, DieKind kind, byte[] nonce, Dictionary<string, RoomValue> content);

    /// <summary>The member asks for the room's seed; it is revealed once every active player has asked.</summary>
    ValueTask RevealDiceAsync(IRoomMember member);

    /// <summary>The member's connection proved another <see cref="IRoomMember.RecordId"/>; a room that keeps its own copy takes it.</summary>
    ValueTask RecordChangedAsync(IRoomMember member);
}

/// <summary>Who joins: the connection, the user whose place it is, and whether only a held place will do.</summary>
internal sealed record JoinRequest(IRoomMember Member, string UserId, string NickName, JoinKind Kind)
{
    /// <summary>The record the joiner's results count in; by default its user's own.</summary>
    public string RecordId { get; init; } = UserId;
}

[GenerateSerializer]
internal enum JoinKind
{
    /// <summary>A new place, or the user's held place.</summary>
    Join,

    /// <summary>Only the user's held place.</summary>
    Rejoin,

    /// <summary>A new place in an open room; a room that is full or gone is skipped, not refused.</summary>
    Random,
}
