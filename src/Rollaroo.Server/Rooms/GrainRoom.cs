using Orleans.Concurrency;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>A room as a connection of this node plays in it: each command goes to the room's grain, wherever it lives.</summary>
internal sealed class GrainRoom(IRoomGrain grain, string version, string name, RoomOptions options, NodeNotices node) : IRoom
{
    private long _calls;

    public string Name { get; } = name;

    public string Version { get; } = version;

    public RoomOptions Options { get; } = options;

    // The lobby grain knows which rooms are full; a node does not.
    public bool HasOpenPlace => true;

    public bool IsClosed => false;

    public async ValueTask<RoomSnapshot> JoinAsync(JoinRequest request) => await NodeLoss.RetryAsync(() => grain.Join(Address(request, node)));

    public ValueTask LeaveAsync(IRoomMember member, bool willComeBack) => new(NodeLoss.RetryAsync(() => grain.Leave(member.ConnectionId, willComeBack)));

    public ValueTask DisconnectAsync(IRoomMember member) => new(NodeLoss.RetryAsync(() => grain.Disconnect(member.ConnectionId)));

    public ValueTask SetPlayerPropertiesAsync(IRoomMember member, Dictionary<string, RoomValue> properties) =>
        Command(member, call => grain.SetPlayerProperties(call, properties.AsImmutable()));

    public ValueTask SetRoomPropertiesAsync(IRoomMember member, Dictionary<string, RoomValue> properties) =>
        Command(member, call => grain.SetRoomProperties(call, properties.AsImmutable()));

    public ValueTask RaiseEventAsync(IRoomMember member, byte code, Dictionary<string, RoomValue> content, bool addToCache, bool toSender = false) =>
        Command(member, call => grain.RaiseEvent(call, code, content.AsImmutable(), addToCache, toSender));

    public ValueTask ReportResultAsync(IRoomMember member, int[] order) => Command(member, call => grain.ReportResult(call, order));

    public ValueTask RollDieAsync(IRoomMember member, DieKind kind, byte[] nonce, Dictionary<string, RoomValue> content) =>
        Command(member, call => grain.RollDie(call, kind, nonce, content.AsImmutable()));

    public ValueTask RevealDiceAsync(IRoomMember member) => Command(member, grain.RevealDice);

    public ValueTask RecordChangedAsync(IRoomMember member) => new(NodeLoss.RetryAsync(() => grain.RecordChanged(member.ConnectionId, member.RecordId)));

    // The hub takes one call of a connection at a time, so the numbers go up in the order the connection made its calls;
    // a call tried again keeps its number.
    private ValueTask Command(IRoomMember member, Func<GrainCall, Task> send)
    {
        var call = new GrainCall(member.ConnectionId, Interlocked.Increment(ref _calls));
        return new(NodeLoss.RetryAsync(() => send(call)));
    }

    public static GrainJoin Address(JoinRequest request, NodeNotices node) =>
        new(new MemberAddress(request.Member.ConnectionId, request.Member.RecordId, node.Reference, node.Id), request.UserId, request.NickName, request.Kind,
            request.RecordId);
}
