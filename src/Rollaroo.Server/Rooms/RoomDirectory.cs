using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// Every open room by version and name, and random matchmaking. Rooms of different versions never
/// meet. Matchmaking for one version and size is serialised by that lobby's gate, so find-or-create is
/// atomic; the gate is held only to pick or make a room, and no room command ever waits for it while it
/// holds its own lock (a room reports its closing after letting its lock go). Rooms are used only as
/// <see cref="IRoom"/>. Every room made counts against the server's rooms and its maker's until it closes.
/// </summary>
internal sealed class RoomDirectory(RoomClock clock, IOptions<RoomServiceOptions> options, StoreBudget store, DiceSeeds seeds, ILogger<RoomDirectory> logger,
    MatchRecording? recording = null)
{
    private readonly ConcurrentDictionary<(string Version, string Name), Listing> _rooms = new();
    private readonly ConcurrentDictionary<(string Version, int MaxPlayers), Lobby> _lobbies = new();
    private readonly RoomKeyRules _keys = new(options.Value);
    private readonly RoomTally _all = new();

    public int Count => _rooms.Count;

    public IRoom? Find(string version, string name) => _rooms.GetValueOrDefault((version, name))?.Room;

    /// <param name="made">The rooms the creator's connection has made that are open.</param>
    public async ValueTask<(IRoom Room, RoomSnapshot Snapshot)> CreateAsync(string version, string? name, RoomOptions roomOptions, JoinRequest creator,
        RoomTally made)
    {
        if (name is not null && _rooms.ContainsKey((version, name)))
        {
            throw new RoomFailure(RoomErrors.RoomExists, $"A room named '{name}' exists already.");
        }

        var room = Make(version, name ?? NewName(), roomOptions, made);
        var snapshot = await room.JoinAsync(creator);
        if (roomOptions.IsVisible)
        {
            var lobby = LobbyOf(version, roomOptions.MaxPlayers);
            await lobby.Gate.WaitAsync();
            try
            {
                Publish(room, made, generatedName: name is null);
                lobby.Rooms.Add(room);
            }
            finally
            {
                lobby.Gate.Release();
            }
        }
        else
        {
            Publish(room, made, generatedName: name is null);
        }

        return (room, snapshot);
    }

    /// <summary>Joins the oldest open visible room of that size; when there is none, creates one if told how.</summary>
    /// <param name="made">The rooms the joiner's connection has made that are open.</param>
    public async ValueTask<(IRoom Room, RoomSnapshot Snapshot)> JoinRandomAsync(string version, int maxPlayers, JoinRequest request, RoomOptions? createWith,
        RoomTally made)
    {
        var lobby = LobbyOf(version, maxPlayers);
        await lobby.Gate.WaitAsync();
        try
        {
            foreach (var room in lobby.Rooms.ToArray())
            {
                if (!room.HasOpenPlace)
                {
                    continue;
                }

                try
                {
                    return (room, await room.JoinAsync(request with { Kind = JoinKind.Random }));
                }
                catch (RoomFailure failure) when (failure.Code is RoomErrors.RoomFull or RoomErrors.RoomNotFound)
                {
                }
            }

            if (createWith is null)
            {
                throw new RoomFailure(RoomErrors.NoRandomRoom, $"No open room for {maxPlayers} players.");
            }

            var created = Make(version, NewName(), createWith, made);
            var snapshot = await created.JoinAsync(request);
            Publish(created, made, generatedName: true);
            lobby.Rooms.Add(created);
            return (created, snapshot);
        }
        finally
        {
            lobby.Gate.Release();
        }
    }

    /// <summary>A new room, counted against the server's rooms and its maker's, or too-many-rooms.</summary>
    private Room Make(string version, string name, RoomOptions roomOptions, RoomTally made)
    {
        var limits = options.Value;
        if (!made.TryTake(limits.MaxRoomsPerConnection))
        {
            throw new RoomFailure(RoomErrors.TooManyRooms, $"This connection has {limits.MaxRoomsPerConnection} rooms open already; leave one and let it close.");
        }

        if (!_all.TryTake(limits.MaxRooms))
        {
            made.Give();
            throw new RoomFailure(RoomErrors.TooManyRooms, $"The server holds its most rooms ({limits.MaxRooms}); try again later.");
        }

        return new Room(version, name, roomOptions, clock.Time, limits, store, _keys, OnClosed, seeds.Next(), recording);
    }

    private void Publish(Room room, RoomTally made, bool generatedName)
    {
        if (!_rooms.TryAdd((room.Version, room.Name), new Listing(room, made)))
        {
            room.Abandon();
            made.Give();
            _all.Give();
            if (!generatedName)
            {
                throw new RoomFailure(RoomErrors.RoomExists, $"A room named '{room.Name}' exists already.");
            }

            // A drawn name that is taken is drawn again; the room has no other player yet to tell.
            throw new InvalidOperationException("A drawn room name was taken twice.");
        }

        RoomsLog.RoomCreated(logger, room.Name, room.Version, room.Options.MaxPlayers);
        if (room.IsClosed)
        {
            OnClosed(room);
        }
    }

    // A room says it closed once; one that lost the race for its name never was listed and never says it.
    private void OnClosed(IRoom room)
    {
        var key = (room.Version, room.Name);
        if (!_rooms.TryGetValue(key, out var listing) || !ReferenceEquals(listing.Room, room) || !_rooms.TryRemove(new KeyValuePair<(string, string), Listing>(key, listing)))
        {
            return;
        }

        listing.Made.Give();
        _all.Give();
        if (room.Options.IsVisible)
        {
            _ = Unlist(room);
        }

        RoomsLog.RoomClosed(logger, room.Name, room.Version);
    }

    // Out of the closing room's call: the lobby's gate may be held by a matchmaking call waiting for that very room.
    private async Task Unlist(IRoom room)
    {
        var lobby = LobbyOf(room.Version, room.Options.MaxPlayers);
        await lobby.Gate.WaitAsync().ConfigureAwait(false);
        try
        {
            lobby.Rooms.Remove(room);
        }
        finally
        {
            lobby.Gate.Release();
        }
    }

    private Lobby LobbyOf(string version, int maxPlayers) => _lobbies.GetOrAdd((version, maxPlayers), static _ => new Lobby());

    // 64 random bits: a drawn name that is taken never happens in practice, and Publish says so if it does.
    private static string NewName() => "r-" + RandomNumberGenerator.GetHexString(16, lowercase: true);

    private sealed record Listing(IRoom Room, RoomTally Made);

    private sealed class Lobby
    {
        public SemaphoreSlim Gate { get; } = new(1, 1);

        public List<IRoom> Rooms { get; } = [];
    }
}
