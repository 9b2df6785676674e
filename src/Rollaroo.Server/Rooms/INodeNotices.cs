using Orleans.Concurrency;
namespace Rollaroo.Server.Rooms;

/// <summary>
/// A node as the rooms reach it: every node registers one with the room grains its connections play in. A room sends
/// each node its notices in batches, one batch at a time and in the room's order (<see cref="NoticeChannel"/>): the
/// cluster itself keeps no order between one-way messages.
/// </summary>
internal interface INodeNotices : IGrainObserver
{
    /// <summary>
    /// Notices for some of the node's connections from one room's <paramref name="line"/>, in the room's order; done once
    /// they are in the connections' queues. A notice a connection has had already (sent again by a room that came back) is passed over.
    /// </summary>
    Task Receive(long line, Immutable<MemberNotice[]> notices);

    /// <summary>A room made through this node closed.</summary>
    [OneWay]
    Task RoomClosed(string version, string name);
}

/// <summary>
/// One notice for one connection: a room's notification, or, with no <see cref="Notice"/>, word that the room named
/// no longer counts the connection as its player's; numbered by the room's channel. A connection the node no longer holds misses it.
/// </summary>
[GenerateSerializer]
[Immutable]
internal sealed record MemberNotice(
    [property: Id(0)] string ConnectionId, [property: Id(1)] RoomNotice? Notice, [property: Id(2)] string? DetachedVersion = null,
    [property: Id(3)] string? DetachedName = null, [property: Id(4)] long Number = 0)
{
    public static MemberNotice Detached(string connectionId, string version, string name) => new(connectionId, null, version, name);
}
