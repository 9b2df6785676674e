using Orleans.Concurrency;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// One room wherever it lives in the cluster, keyed by <see cref="RoomKey"/>. Its members are named by connection id;
/// failures are <see cref="RoomFailure"/>, as from <see cref="IRoom"/>. What a command carries is handed over as it is
/// (<see cref="Immutable{T}"/>): the hub checked it and keeps no hold of it, so a call on the same node copies nothing.
/// </summary>
internal interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Makes the room with its creator in it, or room-exists; <paramref name="listed"/>: random matchmaking lists it now.</summary>
    Task<RoomSnapshot> Create(RoomOptions options, GrainJoin creator, bool listed);

    Task<RoomSnapshot> Join(GrainJoin request);

    Task Leave(string connectionId, bool willComeBack);

    Task Disconnect(string connectionId);

    Task SetPlayerProperties(string connectionId, Immutable<Dictionary<string, RoomValue>> properties);

    Task SetRoomProperties(string connectionId, Immutable<Dictionary<string, RoomValue>> properties);

    Task RaiseEvent(string connectionId, byte code, Immutable<Dictionary<string, RoomValue>> content, bool addToCache, bool toSender);

    Task ReportResult(string connectionId, int[] order);

    Task RollDie(string connectionId, DieKind kind, byte[] nonce, Immutable<Dictionary<string, RoomValue>> content);

    Task RevealDice(string connectionId);

    Task RecordChanged(string connectionId, string recordId);

    /// <summary>The room's clock changed it: its state is stored again.</summary>
    [OneWay]
    Task Persist();

    /// <summary>The room's own word that it closed, from whatever thread closed it.</summary>
    [OneWay]
    Task Closed();
}
