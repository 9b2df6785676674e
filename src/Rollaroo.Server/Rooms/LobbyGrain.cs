using System.Security.Cryptography;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// The listed rooms of one version and size, oldest first, and which of them are full as their rooms last said (a hint:
/// the room's join decides). A room tells the lobby without waiting for it, so a lobby waiting for a room never waits
/// for itself. On a cluster it stores what it knows after each change (<see cref="LobbyState"/>), so it comes back on
/// another node with its rooms when its node dies.
/// </summary>
[KeepAlive]
internal sealed class LobbyGrain(
    [PersistentState("lobby", RoomGrain.Storage)] IPersistentState<LobbyState> state, StoredRooms stored, ILogger<LobbyGrain> logger)
    : Grain, ILobbyGrain
{
    private readonly List<string> _rooms = [];
    private readonly HashSet<string> _full = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _heard = new(StringComparer.Ordinal);

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        if (state.RecordExists)
        {
            _rooms.AddRange(state.State.Rooms);
            _full.UnionWith(state.State.Full);
            foreach (var (name, number) in state.State.Heard)
            {
                _heard[name] = number;
            }
        }

        var maxPlayers = (int)this.GetPrimaryKeyLong(out var version);
        RoomsLog.LobbyHere(logger, maxPlayers, version ?? "", _rooms.Count);
        return Task.CompletedTask;
    }

    public async Task<RandomJoin> JoinRandom(GrainJoin request, RoomOptions? createWith)
    {
        var maxPlayers = (int)this.GetPrimaryKeyLong(out var keyExtension);
        var version = keyExtension ?? "";
        foreach (var name in _rooms.ToArray())
        {
            if (_full.Contains(name))
            {
                continue;
            }

            try
            {
                var snapshot = await Room(version, name).Join(request with { Kind = JoinKind.Random });
                return new RandomJoin(name, snapshot, Created: false);
            }
            catch (RoomFailure failure) when (failure.Code is RoomErrors.RoomFull)
            {
            }
            catch (RoomFailure failure) when (failure.Code is RoomErrors.RoomNotFound)
            {
                Forget(name);
                await SaveAsync();
            }
        }

        if (createWith is null)
        {
            throw new RoomFailure(RoomErrors.NoRandomRoom, $"No open room for {maxPlayers} players.");
        }

        var created = NewName();
        var made = await Room(version, created).Create(createWith, request, listed: false);
        _rooms.Add(created);
        await SaveAsync();
        return new RandomJoin(created, made, Created: true);
    }

    public Task Add(string name)
    {
        if (_rooms.Contains(name))
        {
            return Task.CompletedTask;
        }

        _rooms.Add(name);
        return SaveAsync();
    }

    public Task Remove(string name)
    {
        Forget(name);
        return SaveAsync();
    }

    public Task PlaceChanged(string name, bool open, long number)
    {
        if (_heard.GetValueOrDefault(name) >= number)
        {
            return Task.CompletedTask;
        }

        _heard[name] = number;
        if (open)
        {
            _full.Remove(name);
        }
        else if (_rooms.Contains(name))
        {
            _full.Add(name);
        }

        return SaveAsync();
    }

    private void Forget(string name)
    {
        _rooms.Remove(name);
        _full.Remove(name);
        _heard.Remove(name);
    }

    private Task SaveAsync()
    {
        if (!stored.OutliveTheNode)
        {
            return Task.CompletedTask;
        }

        state.State = new LobbyState { Rooms = [.. _rooms], Full = [.. _full], Heard = new Dictionary<string, long>(_heard, StringComparer.Ordinal) };
        return state.WriteStateAsync();
    }

    private IRoomGrain Room(string version, string name) => GrainFactory.GetGrain<IRoomGrain>(RoomKey.Of(version, name));

    // 64 random bits: a drawn name that is taken never happens in practice.
    private static string NewName() => "r-" + RandomNumberGenerator.GetHexString(16, lowercase: true);
}
