namespace Rollaroo.Server.Rooms;

/// <summary>
/// One connection as a room sees it: where its notices go. <see cref="Notify"/> never blocks; a member
/// that cannot keep up is cut off by its own queue, not by the room.
/// </summary>
internal interface IRoomMember
{
    string ConnectionId { get; }

    void Notify(RoomNotice notice);

    /// <summary>The room no longer counts this connection as its player's (replaced or closed).</summary>
    void Detach(IRoom room);
}
