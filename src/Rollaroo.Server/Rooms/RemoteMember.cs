namespace Rollaroo.Server.Rooms;

/// <summary>
/// A member whose connection is on some node: its notices go to that node, which hands them to the connection; straight
/// to the connection's queue when that node is the room's own (<paramref name="here"/>), in the same order.
/// </summary>
internal sealed class RemoteMember(string connectionId, string recordId, INodeNotices? node, string nodeId = "", NodeNotices? here = null) : IRoomMember
{
    public string ConnectionId { get; } = connectionId;

    public string RecordId { get; set; } = recordId;

    public INodeNotices? Node { get; } = node;

    public string NodeId { get; } = nodeId;

    /// <param name="here">The node the room is on.</param>
    public static RemoteMember Of(MemberAddress address, NodeNotices? here = null) =>
        new(address.ConnectionId, address.RecordId, address.Node, address.NodeId, here?.Id == address.NodeId ? here : null);

    /// <summary>Where the member is, for the room's stored state; none for a stranger.</summary>
    public MemberAddress? Address => Node is null ? null : new MemberAddress(ConnectionId, RecordId, Node, NodeId);

    public void Notify(RoomNotice notice) => ((INodeNotices?)here ?? Node)?.Deliver(ConnectionId, notice);

    public void Detach(IRoom room) => ((INodeNotices?)here ?? Node)?.Detach(ConnectionId, room.Version, room.Name);
}
