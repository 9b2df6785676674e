namespace Rollaroo.Server.Rooms;

/// <summary>
/// Whether the rooms' state outlives this node: on a cluster's shared storage every change is written, so another node
/// can bring a room back; a node alone has nobody to hand its rooms to, and writes nothing.
/// </summary>
internal sealed record StoredRooms(bool OutliveTheNode);
