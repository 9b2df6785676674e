using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// Every open room by version and name, and random matchmaking. Rooms of different versions never
/// meet. Matchmaking for one version and size is serialised by that lobby's lock, so find-or-create is
/// atomic; the lock is held only to pick or make a room, and no room command ever takes it while it
/// holds its own lock (a room reports its closing after letting its lock go).
/// </summary>
internal sealed class RoomDirectory(RoomClock clock, IOptions<RoomServiceOptions> options, ILogger<RoomDirectory> logger)
{
    private readonly ConcurrentDictionary<(string Version, string Name), Room> _rooms = new();
    private readonly ConcurrentDictionary<(string Version, int MaxPlayers), Lobby> _lobbies = new();

    public int Count => _rooms.Count;

    public IRoom? Find(string version, string name) => _rooms.GetValueOrDefault((version, name));

    public (IRoom Room, RoomSnapshot Snapshot) Create(string version, string? name, RoomOptions roomOptions, JoinRequest creator)
    {
        if (name is not null && _rooms.ContainsKey((version, name)))
        {
            throw new RoomFailure(RoomErrors.RoomExists, $"A room named '{name}' exists already.");
        }

        var room = new Room(version, name ?? NewName(), roomOptions, clock.Time, options.Value, OnClosed);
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
    public (IRoom Room, RoomSnapshot Snapshot) JoinRandom(string version, int maxPlayers, JoinRequest request, RoomOptions? createWith)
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

            var created = new Room(version, NewName(), createWith, clock.Time, options.Value, OnClosed);
            var snapshot = created.Join(request);
            Publish(created, generatedName: true);
            lobby.Rooms.Add(created);
            return (created, snapshot);
        }
    }

    private void Publish(Room room, bool generatedName)
    {
        if (!_rooms.TryAdd((room.Version, room.Name), room))
        {
            room.Abandon();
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
