using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// The way from this node to every room of the cluster: a room by version and name is its grain (<see cref="IRoomGrain"/>),
/// and random matchmaking is the lobby grain of the version and size (<see cref="ILobbyGrain"/>), which makes
/// find-or-create one atomic call. Rooms of different versions never meet. Every room made through this node counts
/// against the node's rooms and its maker's connection until it closes.
/// </summary>
internal sealed class RoomDirectory
{
    private readonly IGrainFactory _grains;
    private readonly NodeNotices _node;
    private readonly IOptions<RoomServiceOptions> _options;
    private readonly ConcurrentDictionary<(string Version, string Name), RoomTally> _made = new();
    private readonly RoomTally _all = new();

    public RoomDirectory(IGrainFactory grains, NodeNotices node, IOptions<RoomServiceOptions> options)
    {
        _grains = grains;
        _node = node;
        _options = options;
        node.Closed += Forget;
    }

    /// <summary>Open rooms made through this node.</summary>
    public int Count => _made.Count;

    /// <summary>Joins the room by name, or room-not-found.</summary>
    public async ValueTask<(IRoom Room, RoomSnapshot Snapshot)> JoinAsync(string version, string name, JoinRequest request)
    {
        var grain = RoomOf(version, name);
        var snapshot = await NodeLoss.RetryAsync(() => grain.Join(GrainRoom.Address(request, _node)));
        return (Bound(grain, version, name, snapshot), snapshot);
    }

    /// <param name="made">The rooms the creator's connection has made that are open.</param>
    public async ValueTask<(IRoom Room, RoomSnapshot Snapshot)> CreateAsync(string version, string? name, RoomOptions roomOptions, JoinRequest creator,
        RoomTally made)
    {
        var roomName = name ?? NewName();
        if (name is not null && _made.ContainsKey((version, name)))
        {
            throw new RoomFailure(RoomErrors.RoomExists, $"A room named '{name}' exists already.");
        }

        Take(made);
        if (!_made.TryAdd((version, roomName), made))
        {
            Give(made);
            throw name is null
                ? new InvalidOperationException("A drawn room name was taken twice.")
                : new RoomFailure(RoomErrors.RoomExists, $"A room named '{name}' exists already.");
        }

        var grain = RoomOf(version, roomName);
        try
        {
            var snapshot = await grain.Create(roomOptions, GrainRoom.Address(creator, _node), listed: roomOptions.IsVisible);
            return (Bound(grain, version, roomName, snapshot), snapshot);
        }
        catch (RoomFailure failure) when (failure.Code == RoomErrors.RoomExists)
        {
            _made.TryRemove((version, roomName), out _);
            Give(made);
            // A drawn name that is taken is drawn again; the room has no other player yet to tell.
            throw name is null ? new InvalidOperationException("A drawn room name was taken twice.") : failure;
        }
    }

    /// <summary>Joins the oldest open visible room of that size; when there is none, creates one if told how.</summary>
    /// <param name="made">The rooms the joiner's connection has made that are open.</param>
    public async ValueTask<(IRoom Room, RoomSnapshot Snapshot)> JoinRandomAsync(string version, int maxPlayers, JoinRequest request, RoomOptions? createWith,
        RoomTally made)
    {
        // A connection at its most rooms may still join an open room; only making one is refused.
        RoomFailure? cannotMake = null;
        if (createWith is not null)
        {
            try
            {
                Take(made);
            }
            catch (RoomFailure failure)
            {
                cannotMake = failure;
            }
        }

        var mayMake = createWith is not null && cannotMake is null;
        RandomJoin joined;
        try
        {
            var lobby = _grains.GetGrain<ILobbyGrain>(maxPlayers, version);
            joined = await NodeLoss.RetryAsync(() => lobby.JoinRandom(GrainRoom.Address(request, _node), mayMake ? createWith : null));
        }
        catch (RoomFailure failure) when (failure.Code == RoomErrors.NoRandomRoom && cannotMake is not null)
        {
            throw cannotMake;
        }
        catch
        {
            if (mayMake)
            {
                Give(made);
            }

            throw;
        }

        if (joined.Created)
        {
            _made[(version, joined.Name)] = made;
        }
        else if (mayMake)
        {
            Give(made);
        }

        return (Bound(RoomOf(version, joined.Name), version, joined.Name, joined.Snapshot), joined.Snapshot);
    }

    /// <summary>Counts a room against the node's rooms and its maker's, or too-many-rooms.</summary>
    private void Take(RoomTally made)
    {
        var limits = _options.Value;
        if (!made.TryTake(limits.MaxRoomsPerConnection))
        {
            throw new RoomFailure(RoomErrors.TooManyRooms, $"This connection has {limits.MaxRoomsPerConnection} rooms open already; leave one and let it close.");
        }

        if (!_all.TryTake(limits.MaxRooms))
        {
            made.Give();
            throw new RoomFailure(RoomErrors.TooManyRooms, $"The server holds its most rooms ({limits.MaxRooms}); try again later.");
        }
    }

    private void Give(RoomTally made)
    {
        made.Give();
        _all.Give();
    }

    private void Forget(string version, string name)
    {
        if (_made.TryRemove((version, name), out var made))
        {
            Give(made);
        }
    }

    private IRoomGrain RoomOf(string version, string name) => _grains.GetGrain<IRoomGrain>(RoomKey.Of(version, name));

    private GrainRoom Bound(IRoomGrain grain, string version, string name, RoomSnapshot snapshot) =>
        new(grain, version, name, snapshot.Options, _node);

    // 64 random bits: a drawn name that is taken never happens in practice, and CreateAsync says so if it does.
    private static string NewName() => "r-" + RandomNumberGenerator.GetHexString(16, lowercase: true);
}
