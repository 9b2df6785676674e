using Orleans.Concurrency;
namespace Rollaroo.Server.Rooms;

/// <summary>
/// A node as the rooms reach it: every node registers one with the room grains its connections play in, and the notices
/// of one room reach it one after another, in the order the room made them.
/// </summary>
internal interface INodeNotices : IGrainObserver
{
    /// <summary>A notice for one of the node's connections; a connection the node no longer holds misses it.</summary>
    [OneWay]
    Task Deliver(string connectionId, RoomNotice notice);

    /// <summary>The room no longer counts the connection as its player's.</summary>
    [OneWay]
    Task Detach(string connectionId, string version, string name);

    /// <summary>A room made through this node closed.</summary>
    [OneWay]
    Task RoomClosed(string version, string name);
}
