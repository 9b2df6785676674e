using Orleans.Concurrency;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// One room wherever it lives in the cluster, keyed by <see cref="RoomKey"/>. Its members are named by connection id;
/// commands are numbered (<see cref="GrainCall"/>); failures are <see cref="RoomFailure"/>, as from <see cref="IRoom"/>. What a command carries is handed over as it is
/// (<see cref="Immutable{T}"/>): the hub checked it and keeps no hold of it, so a call on the same node copies nothing.
/// </summary>
internal interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Makes the room with its creator in it, or room-exists; <paramref name="listed"/>: random matchmaking lists it now.</summary>
    Task<RoomSnapshot> Create(RoomOptions options, GrainJoin creator, bool listed);

    Task<RoomSnapshot> Join(GrainJoin request);

    Task Leave(string connectionId, bool willComeBack);

    Task Disconnect(string connectionId);

    Task SetPlayerProperties(GrainCall call, Immutable<Dictionary<string, RoomValue>> properties);

    Task SetRoomProperties(GrainCall call, Immutable<Dictionary<string, RoomValue>> properties);

    Task RaiseEvent(GrainCall call, byte code, Immutable<Dictionary<string, RoomValue>> content, bool addToCache, bool toSender);

    Task ReportResult(GrainCall call, int[] order);

    Task RollDie(GrainCall call, DieKind kind, byte[] nonce, Immutable<Dictionary<string, RoomValue>> content);

    Task RevealDice(GrainCall call);

    Task RecordChanged(string connectionId, string recordId);

    /// <summary>The room changed on its own (its clock, a result written): its state is stored again and its notices go out.</summary>
    [OneWay]
    Task Persist();

    /// <summary>The room's own word that it closed, from whatever thread closed it.</summary>
    [OneWay]
    Task Closed();
}

/// <summary>
/// A command of one connection, numbered in the order the connection made it since it joined: a command tried again
/// after the room's node died is done once, however many times it arrives.
/// </summary>
[GenerateSerializer]
[Immutable]
internal sealed record GrainCall([property: Id(0)] string ConnectionId, [property: Id(1)] long Number);
