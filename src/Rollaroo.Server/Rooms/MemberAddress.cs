using Orleans.Concurrency;
namespace Rollaroo.Server.Rooms;

/// <summary>A connection as a room grain knows it: its id, the record it plays under, and the node that holds it (and that node's silo).</summary>
[GenerateSerializer]
[Immutable]
internal sealed record MemberAddress(
    [property: Id(0)] string ConnectionId, [property: Id(1)] string RecordId, [property: Id(2)] INodeNotices Node, [property: Id(3)] string NodeId);

/// <summary>A <see cref="JoinRequest"/> on its way to a room grain.</summary>
[GenerateSerializer]
[Immutable]
internal sealed record GrainJoin(
    [property: Id(0)] MemberAddress Member, [property: Id(1)] string UserId, [property: Id(2)] string NickName, [property: Id(3)] JoinKind Kind,
    [property: Id(4)] string RecordId);
