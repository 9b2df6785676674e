namespace Rollaroo.Server.Rooms;

/// <summary>A member whose connection is on some node: its notices go to that node, which hands them to the connection.</summary>
internal sealed class RemoteMember(string connectionId, string recordId, INodeNotices? node, string nodeId = "") : IRoomMember
{
    public string ConnectionId { get; } = connectionId;

    public string RecordId { get; set; } = recordId;

    public INodeNotices? Node { get; } = node;

    public string NodeId { get; } = nodeId;

    public static RemoteMember Of(MemberAddress address) => new(address.ConnectionId, address.RecordId, address.Node, address.NodeId);

    /// <summary>Where the member is, for the room's stored state; none for a stranger.</summary>
    public MemberAddress? Address => Node is null ? null : new MemberAddress(ConnectionId, RecordId, Node, NodeId);

    public void Notify(RoomNotice notice) => Node?.Deliver(ConnectionId, notice);

    public void Detach(IRoom room) => Node?.Detach(ConnectionId, room.Version, room.Name);
}
