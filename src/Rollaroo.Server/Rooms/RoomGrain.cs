using System.Security.Cryptography;
using Orleans.Concurrency;
using Microsoft.Extensions.Options;
using Orleans.Runtime;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// A room in the cluster: today's <see cref="Room"/> does the work under its own lock, with its own clock for its
/// deadlines; the grain finds each member by connection id and sends the room's notices to the members' nodes. It stays
/// active while the room is open and goes once the room has closed. Its state is stored after every change it makes
/// (<see cref="RoomState"/>): when its node dies, the next call brings it back on another node from there.
/// </summary>
[KeepAlive]
internal sealed class RoomGrain(
    [PersistentState("room", RoomGrain.Storage)] IPersistentState<RoomState> state,
    RoomClock clock, IOptions<RoomServiceOptions> options, StoreBudget store, DiceSeeds seeds, MatchRecording recording,
    IClusterMembershipService membership, StoredRooms stored, NodeNotices here, ILogger<RoomGrain> logger)
    : Grain, IRoomGrain
{
    /// <summary>The grain storage the rooms keep their state in.</summary>
    public const string Storage = "rooms";

    private readonly Dictionary<string, RemoteMember> _members = new(StringComparer.Ordinal);

    // Each member connection's last command done, by its number.
    private readonly Dictionary<string, long> _calls = new(StringComparer.Ordinal);
    private Room? _room;
    private INodeNotices? _maker;
    private NoticeChannel _channel = null!;

    private string Version => RoomKey.Parse(this.GetPrimaryKeyString()).Version;

    private string Name => RoomKey.Parse(this.GetPrimaryKeyString()).Name;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _channel = NewChannel();
        if (state.RecordExists && state.State.IsOpen)
        {
            var kept = state.State;
            _channel.Start(kept.NoticeLine, kept.NoticeNumber + NoticeChannel.Gap);
            _channel.Resend(kept.Unsent);
            var room = Make(kept.Options, kept.DiceSeed);
            _maker = kept.Maker;
            foreach (var (connectionId, number) in kept.Calls)
            {
                _calls[connectionId] = number;
            }

            _room = room;
            room.Restore(kept, Reattach);
            _channel.Release();
            RoomsLog.RoomRestored(logger, Name, Version, kept.Seats.Count(s => s.Member is not null) - _members.Count);
        }

        return Task.CompletedTask;
    }

    public async Task<RoomSnapshot> Create(RoomOptions roomOptions, GrainJoin creator, bool listed)
    {
        if (_room is { IsClosed: false })
        {
            throw new RoomFailure(RoomErrors.RoomExists, $"A room named '{Name}' exists already.");
        }

        var room = Make(roomOptions, seeds.Next());
        _room = room;
        _channel = NewChannel();
        _channel.Start(BitConverter.ToInt64(RandomNumberGenerator.GetBytes(sizeof(long))) | 1, 0);
        _maker = creator.Member.Node;
        _members.Clear();
        _calls.Clear();
        var snapshot = await Stored(room, () => room.JoinAsync(Request(creator)));
        RoomsLog.RoomCreated(logger, Name, Version, roomOptions.MaxPlayers);
        if (listed)
        {
            Lobby(room).Add(Name).Ignore();
        }

        return snapshot;
    }

    public async Task<RoomSnapshot> Join(GrainJoin request)
    {
        var room = _room ?? throw new RoomFailure(RoomErrors.RoomNotFound, $"No room named '{Name}'.");
        return await Stored(room, () => room.JoinAsync(Request(request)));
    }

    public Task Leave(string connectionId, bool willComeBack) =>
        Quiet(room => room.LeaveAsync(Forget(connectionId), willComeBack));

    public Task Disconnect(string connectionId) => Quiet(room => room.DisconnectAsync(Forget(connectionId)));

    public Task SetPlayerProperties(GrainCall call, Immutable<Dictionary<string, RoomValue>> properties) =>
        Command(call, room => room.SetPlayerPropertiesAsync(Member(call.ConnectionId), properties.Value));

    public Task SetRoomProperties(GrainCall call, Immutable<Dictionary<string, RoomValue>> properties) =>
        Command(call, room => room.SetRoomPropertiesAsync(Member(call.ConnectionId), properties.Value));

    public Task RaiseEvent(GrainCall call, byte code, Immutable<Dictionary<string, RoomValue>> content, bool addToCache, bool toSender) =>
        Command(call, room => room.RaiseEventAsync(Member(call.ConnectionId), code, content.Value, addToCache, toSender));

    public Task ReportResult(GrainCall call, int[] order) => Command(call, room => room.ReportResultAsync(Member(call.ConnectionId), order));

    public Task RollDie(GrainCall call, DieKind kind, byte[] nonce, Immutable<Dictionary<string, RoomValue>> content) =>
        Command(call, room => room.RollDieAsync(Member(call.ConnectionId), kind, nonce, content.Value));

    public Task RevealDice(GrainCall call) => Command(call, room => room.RevealDiceAsync(Member(call.ConnectionId)));

    public async Task RecordChanged(string connectionId, string recordId)
    {
        if (_members.TryGetValue(connectionId, out var member) && _room is { } room)
        {
            member.RecordId = recordId;
            await StoreAsync(room);
        }
    }

    public async Task Persist()
    {
        if (_room is { } room)
        {
            await StoreAsync(room);
        }
        else
        {
            // A word from a room that has closed since: nothing is kept here.
            DeactivateOnIdle();
        }
    }

    public async Task Closed()
    {
        if (_room is not { IsClosed: true } room)
        {
            return;
        }

        if (stored.OutliveTheNode)
        {
            await state.ClearStateAsync();
        }
        if (room.Options.IsVisible)
        {
            Lobby(room).Remove(Name).Ignore();
        }

        _maker?.RoomClosed(Version, Name).Ignore();
        RoomsLog.RoomClosed(logger, Name, Version);
        _room = null;
        _members.Clear();
        _calls.Clear();
        _channel.Close();
        DeactivateOnIdle();
    }

    private Room Make(RoomOptions roomOptions, byte[] diceSeed)
    {
        var self = this.AsReference<IRoomGrain>();
        var lobby = roomOptions.IsVisible ? GrainFactory.GetGrain<ILobbyGrain>(roomOptions.MaxPlayers, Version) : null;
        var name = Name;
        // The room's own clock may close it, free a place or give one up, and a result may be written, from any thread:
        // it says so to the grain, or the lobby, without waiting.
        return new Room(Version, name, roomOptions, clock.Time, options.Value, store, new RoomKeyRules(options.Value), _ => self.Closed().Ignore(), diceSeed,
            recording, (open, number) => lobby?.PlaceChanged(name, open, number).Ignore(), () => self.Persist().Ignore());
    }

    /// <summary>Stores the room as it is now; a closed room is cleared by <see cref="Closed"/>.</summary>
    private async Task SaveAsync(Room room)
    {
        if (!stored.OutliveTheNode)
        {
            return;
        }

        var now = room.Export();
        if (!now.IsOpen)
        {
            return;
        }

        now.Maker = _maker;
        now.Calls = new Dictionary<string, long>(_calls, StringComparer.Ordinal);
        now.NoticeLine = _channel.Line;
        now.NoticeNumber = _channel.Added;
        now.Unsent = _channel.Unacknowledged();
        state.State = now;
        await state.WriteStateAsync();
    }

    private NoticeChannel NewChannel() => new(Version, Name, here.Id, here, IsUp, logger);

    private bool IsUp(string nodeId) => membership.CurrentSnapshot.GetSiloStatus(SiloAddress.FromParsableString(nodeId)) == SiloStatus.Active;

    /// <summary>A stored member whose node is still up, as the grain knows it from now on; none whose node is gone.</summary>
    private RemoteMember? Reattach(MemberAddress address)
    {
        if (!IsUp(address.NodeId))
        {
            return null;
        }

        var member = RemoteMember.Of(address, _channel);
        _members[member.ConnectionId] = member;
        return member;
    }

    private JoinRequest Request(GrainJoin join)
    {
        var member = RemoteMember.Of(join.Member, _channel);
        _members[member.ConnectionId] = member;
        // A connection that joins again numbers its commands from the start.
        _calls.Remove(member.ConnectionId);
        return new JoinRequest(member, join.UserId, join.NickName, join.Kind) { RecordId = join.RecordId };
    }

    // A connection the grain never met is nobody's member: the room says so as it would of any stranger.
    private RemoteMember Member(string connectionId) => _members.GetValueOrDefault(connectionId) ?? new RemoteMember(connectionId, "", null);

    private RemoteMember Forget(string connectionId)
    {
        var member = Member(connectionId);
        _members.Remove(connectionId);
        _calls.Remove(connectionId);
        return member;
    }

    private async Task Command(GrainCall call, Func<Room, ValueTask> command)
    {
        // Done already: the room's old node did it and stored it, and died before it could answer.
        if (_calls.TryGetValue(call.ConnectionId, out var last) && call.Number <= last)
        {
            return;
        }

        await Command(async room =>
        {
            await command(room);
            _calls[call.ConnectionId] = call.Number;
        });
    }

    private async Task Command(Func<Room, ValueTask> command)
    {
        var room = _room ?? throw new RoomFailure(RoomErrors.NotInRoom, $"This connection plays no place in room '{Name}'.");
        await Stored(room, async () =>
        {
            await command(room);
            return true;
        });
    }

    /// <summary>Stores the room as it is, and lets go what it said meanwhile.</summary>
    private Task StoreAsync(Room room) => Stored(room, () => ValueTask.FromResult(true));

    /// <summary>Runs a change of the room and stores the room; the notices the change made go out once it is stored.</summary>
    private async Task<T> Stored<T>(Room room, Func<ValueTask<T>> change)
    {
        try
        {
            var result = await change();
            await SaveAsync(room);
            return result;
        }
        finally
        {
            _channel.Release();
        }
    }

    private async Task Quiet(Func<Room, ValueTask> command)
    {
        if (_room is { } room)
        {
            await Command(command);
        }
    }

    private ILobbyGrain Lobby(Room room) => GrainFactory.GetGrain<ILobbyGrain>(room.Options.MaxPlayers, Version);
}
