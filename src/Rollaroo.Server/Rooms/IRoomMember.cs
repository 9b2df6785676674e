namespace Rollaroo.Server.Rooms;

/// <summary>
/// One connection as a room sees it: where its notices go. <see cref="Notify"/> never blocks; a member
/// that cannot keep up is cut off by its own queue, not by the room.
/// </summary>
internal interface IRoomMember
{
    string ConnectionId { get; }

    /// <summary>The record the member's results count in, as its connection proved it.</summary>
    string RecordId { get; }

    void Notify(RoomNotice notice);

    /// <summary>The room no longer counts this connection as its player's (replaced or closed).</summary>
    void Detach(IRoom room);
}
