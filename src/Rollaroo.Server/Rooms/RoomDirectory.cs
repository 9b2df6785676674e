using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// Every open room by version and name, and random matchmaking. Rooms of different versions never
/// meet. Matchmaking for one version and size is serialised by that lobby's lock, so find-or-create is
/// atomic; the lock is held only to pick or make a room, and no room command ever takes it while it
/// holds its own lock (a room reports its closing after letting its lock go). Every room made counts against the
/// server's rooms and its maker's until it closes.
/// </summary>
internal sealed class RoomDirectory(RoomClock clock, IOptions<RoomServiceOptions> options, StoreBudget store, ILogger<RoomDirectory> logger,
    MatchRecording? recording = null)
{
    private readonly ConcurrentDictionary<(string Version, string Name), Room> _rooms = new();
    private readonly ConcurrentDictionary<(string Version, int MaxPlayers), Lobby> _lobbies = new();
    private readonly ConcurrentDictionary<Room, RoomTally> _makers = new();
    private readonly RoomKeyRules _keys = new(options.Value);
    private readonly RoomTally _all = new();

    public int Count => _rooms.Count;

    public IRoom? Find(string version, string name) => _rooms.GetValueOrDefault((version, name));

    /// <param name="made">The rooms the creator's connection has made that are open.</param>
    public (IRoom Room, RoomSnapshot Snapshot) Create(string version, string? name, RoomOptions roomOptions, JoinRequest creator, RoomTally made)
    {
        if (name is not null && _rooms.ContainsKey((version, name)))
        {
            throw new RoomFailure(RoomErrors.RoomExists, $"A room named '{name}' exists already.");
        }

        var room = Make(version, name ?? NewName(), roomOptions, made);
        var snapshot = room.Join(creator);
        if (roomOptions.IsVisible)
        {
            var lobby = LobbyOf(version, roomOptions.MaxPlayers);
            lock (lobby.Gate)
            {
                Publish(room, generatedName: name is null);
                lobby.Rooms.Add(room);
            }
        }
        else
        {
            Publish(room, generatedName: name is null);
        }

        return (room, snapshot);
    }

    /// <summary>Joins the oldest open visible room of that size; when there is none, creates one if told how.</summary>
    /// <param name="made">The rooms the joiner's connection has made that are open.</param>
    public (IRoom Room, RoomSnapshot Snapshot) JoinRandom(string version, int maxPlayers, JoinRequest request, RoomOptions? createWith, RoomTally made)
    {
        var lobby = LobbyOf(version, maxPlayers);
        lock (lobby.Gate)
        {
            foreach (var room in lobby.Rooms.ToArray())
            {
                if (!room.HasOpenPlace)
                {
                    continue;
                }

                try
                {
                    return (room, room.Join(request with { Kind = JoinKind.Random }));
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
            var snapshot = created.Join(request);
            Publish(created, generatedName: true);
            lobby.Rooms.Add(created);
            return (created, snapshot);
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

        var room = new Room(version, name, roomOptions, clock.Time, limits, store, _keys, OnClosed, recording);
        _makers[room] = made;
        return room;
    }

    private void Forget(Room room)
    {
        if (_makers.TryRemove(room, out var made))
        {
            made.Give();
            _all.Give();
        }
    }

    private void Publish(Room room, bool generatedName)
    {
        if (!_rooms.TryAdd((room.Version, room.Name), room))
        {
            room.Abandon();
            Forget(room);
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

    private void OnClosed(Room room)
    {
        if (!_rooms.TryRemove(new KeyValuePair<(string, string), Room>((room.Version, room.Name), room)))
        {
            return;
        }

        Forget(room);

        if (room.Options.IsVisible)
        {
            var lobby = LobbyOf(room.Version, room.Options.MaxPlayers);
            lock (lobby.Gate)
            {
                lobby.Rooms.Remove(room);
            }
        }

        RoomsLog.RoomClosed(logger, room.Name, room.Version);
    }

    private Lobby LobbyOf(string version, int maxPlayers) => _lobbies.GetOrAdd((version, maxPlayers), static _ => new Lobby());

    // 64 random bits: a drawn name that is taken never happens in practice, and Publish says so if it does.
    private static string NewName() => "r-" + RandomNumberGenerator.GetHexString(16, lowercase: true);

    private sealed class Lobby
    {
        public object Gate { get; } = new();

        public List<Room> Rooms { get; } = [];
    }
}
