using Orleans.Concurrency;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// Random matchmaking for one game version and room size, keyed by (size, version): its calls are taken one at a time,
/// so find-or-create is one atomic call.
/// </summary>
internal interface ILobbyGrain : IGrainWithIntegerCompoundKey
{
    /// <summary>Joins the oldest open listed room; when there is none, creates one if told how, or no-random-room.</summary>
    Task<RandomJoin> JoinRandom(GrainJoin request, RoomOptions? createWith);

    [OneWay]
    Task Add(string name);

    [OneWay]
    Task Remove(string name);

    /// <summary>The room filled up, or has a free place again: its <paramref name="number"/>th such word.</summary>
    [OneWay]
    Task PlaceChanged(string name, bool open, long number);
}

/// <summary>The room random matchmaking found or made, and the joiner's snapshot of it.</summary>
[GenerateSerializer]
[Immutable]
internal sealed record RandomJoin([property: Id(0)] string Name, [property: Id(1)] RoomSnapshot Snapshot, [property: Id(2)] bool Created);
