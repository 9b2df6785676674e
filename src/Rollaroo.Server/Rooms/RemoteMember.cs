using Orleans.Concurrency;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// A member whose connection is on some node: its notices go to that node through the room's channel
/// (<paramref name="channel"/>), which keeps their order; without one, straight to the node.
/// </summary>
internal sealed class RemoteMember(string connectionId, string recordId, INodeNotices? node, string nodeId = "", NoticeChannel? channel = null) : IRoomMember
{
    public string ConnectionId { get; } = connectionId;

    public string RecordId { get; set; } = recordId;

    public INodeNotices? Node { get; } = node;

    public string NodeId { get; } = nodeId;

    /// <param name="channel">The channel of the room the member is in.</param>
    public static RemoteMember Of(MemberAddress address, NoticeChannel? channel = null) =>
        new(address.ConnectionId, address.RecordId, address.Node, address.NodeId, channel);

    /// <summary>Where the member is, for the room's stored state; none for a stranger.</summary>
    public MemberAddress? Address => Node is null ? null : new MemberAddress(ConnectionId, RecordId, Node, NodeId);

    public void Notify(RoomNotice notice) => Send(new MemberNotice(ConnectionId, notice));

    public void Detach(IRoom room) => Send(MemberNotice.Detached(ConnectionId, room.Version, room.Name));

    private void Send(MemberNotice notice)
    {
        if (Node is null)
        {
            return;
        }

        if (channel is not null)
        {
            channel.Add(this, notice);
        }
        else
        {
            Node.Receive(0, new Immutable<MemberNotice[]>([notice])).Ignore();
        }
    }
}
