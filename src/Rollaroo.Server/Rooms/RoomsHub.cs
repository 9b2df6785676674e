using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// The rooms hub: checks what the client sent, then hands the command to the directory or the room.
/// Every method but Connect needs Connect first (<see cref="RoomsHubFilter"/>), and Connect a token
/// (<see cref="HubIdentity"/>); a refused call changes nothing and reaches only its caller.
/// docs/protocol.md describes each method for other clients.
/// </summary>
internal sealed class RoomsHub(
    RoomDirectory rooms,
    OnlineCount online,
    NodeNotices node,
    NoticeCounts notices,
    HubIdentity identity,
    IHubContext<RoomsHub> hubContext,
    IOptions<RoomServiceOptions> options,
    RoomClock clock,
    ILogger<RoomsHub> logger) : Hub
{
    private RoomServiceOptions Limits => options.Value;

    private Session Current => Session.Of(Context) ?? throw new RoomFailure(RoomErrors.NotConnected, "Call Connect first.");

    /// <summary>The user comes from the connection's token; <paramref name="userId"/> only names which of the user's windows this is.</summary>
    public async Task<Welcome> Connect(string version, string userId, string nickName)
    {
        if (Session.Of(Context) is not null)
        {
            throw new RoomFailure(RoomErrors.AlreadyConnected, "This connection has connected already.");
        }

        version = Check.Version(version);
        nickName = Check.NickName(nickName);
        var context = Context;
        var user = await identity.UserOfAsync(context);
        userId = Check.SeatId(userId, user);
        var outbox = new Outbox(context.ConnectionId, hubContext.Clients.Client(context.ConnectionId), context.Abort, Limits, logger,
            () => notices.Posted(context.ConnectionId));
        var session = new Session(context.ConnectionId, version, userId, nickName, outbox, user);
        session.AttachTo(context);
        node.Add(session);
        ConnectionGuard.Of(context)?.Connected();
        var playersOnline = await online.AddAsync(version);
        RoomsLog.Connected(logger, context.ConnectionId, version, userId);
        return new Welcome { ServerTime = clock.Time.GetUtcNow().ToUnixTimeMilliseconds(), PlayersOnline = playersOnline };
    }

    public void SetNickName(string nickName) => Current.NickName = Check.NickName(nickName);

    public async ValueTask<RoomSnapshot> CreateRoom(string? name, RoomOptions options)
    {
        var session = OutsideRoom();
        var (room, snapshot) = await rooms.CreateAsync(session.Version, name is null ? null : Check.RoomName(name), Check.Options(options, Limits), Request(session, JoinKind.Join),
            session.RoomsMade);
        await BindAsync(session, room);
        return snapshot;
    }

    public ValueTask<RoomSnapshot> JoinRoom(string name) => JoinByNameAsync(name, JoinKind.Join);

    public ValueTask<RoomSnapshot> RejoinRoom(string name) => JoinByNameAsync(name, JoinKind.Rejoin);

    public async ValueTask<RoomSnapshot> JoinRandomRoom(int maxPlayers)
    {
        var session = OutsideRoom();
        var (room, snapshot) = await rooms.JoinRandomAsync(session.Version, Check.MaxPlayers(maxPlayers), Request(session, JoinKind.Random), createWith: null,
            session.RoomsMade);
        await BindAsync(session, room);
        return snapshot;
    }

    public async ValueTask<RoomSnapshot> JoinOrCreateRandomRoom(RoomOptions options)
    {
        var session = OutsideRoom();
        var checkedOptions = Check.Options(options, Limits);
        if (!checkedOptions.IsVisible)
        {
            throw new RoomFailure(RoomErrors.BadOptions, "A room made by random matchmaking is visible to it.");
        }

        var (room, snapshot) = await rooms.JoinRandomAsync(session.Version, checkedOptions.MaxPlayers, Request(session, JoinKind.Random), checkedOptions,
            session.RoomsMade);
        await BindAsync(session, room);
        return snapshot;
    }

    public async ValueTask LeaveRoom(bool willComeBack)
    {
        var session = Current;
        var room = session.Unbind() ?? throw NotInRoom();
        await room.LeaveAsync(session, willComeBack);
    }

    public ValueTask SetPlayerProperties(Dictionary<string, RoomValue?> properties)
    {
        var session = Current;
        return InRoom(session).SetPlayerPropertiesAsync(session, Check.Properties(properties, Limits));
    }

    public ValueTask SetRoomProperties(Dictionary<string, RoomValue?> properties)
    {
        var session = Current;
        return InRoom(session).SetRoomPropertiesAsync(session, Check.Properties(properties, Limits));
    }

    public ValueTask RaiseEvent(byte code, Dictionary<string, RoomValue?> content, bool addToCache)
    {
        var session = Current;
        var room = InRoom(session);
        var checkedContent = Check.Content(content, Limits);
        NotTheDice(code);
        return room.RaiseEventAsync(session, code, checkedContent, addToCache);
    }

    public ValueTask RaiseEventToAll(byte code, Dictionary<string, RoomValue?> content, bool addToCache)
    {
        var session = Current;
        var room = InRoom(session);
        var checkedContent = Check.Content(content, Limits);
        NotTheDice(code);
        return room.RaiseEventAsync(session, code, checkedContent, addToCache, toSender: true);
    }

    public ValueTask RollDie(int kind, byte[] nonce, Dictionary<string, RoomValue?> content)
    {
        var session = Current;
        return InRoom(session).RollDieAsync(session, Check.DieKind(kind), Check.Nonce(nonce), Check.Content(content, Limits));
    }

    public ValueTask RevealDice()
    {
        var session = Current;
        return InRoom(session).RevealDiceAsync(session);
    }

    /// <summary>The results of the rooms joined from now on count in the record of the token's user; null: the connection's own.</summary>
    public async Task<string> PlayAs(string? token)
    {
        var session = Current;
        session.RecordId = token is null ? session.SignedInUser : await identity.UserOfTokenAsync(token, Context.ConnectionAborted);
        if (session.Room is { } room)
        {
            await room.RecordChangedAsync(session);
        }

        return session.RecordId;
    }

    /// <summary>The caller's report of its room's finishing order; answered once the results it decided are stored.</summary>
    public ValueTask ReportResult(int[] order)
    {
        var session = Current;
        return InRoom(session).ReportResultAsync(session, order ?? throw new RoomFailure(RoomErrors.BadArgument, "The order is missing."));
    }

    public long GetServerTime() => clock.Time.GetUtcNow().ToUnixTimeMilliseconds();

    public Task<int> GetPlayersOnline() => online.OfAsync(Current.Version);

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        notices.Forget(Context.ConnectionId);
        if (Session.Of(Context) is { } session)
        {
            node.Remove(session);
            await online.RemoveAsync(session.Version);
            if (session.Close() is { } room)
            {
                await room.DisconnectAsync(session);
            }
        }

        await base.OnDisconnectedAsync(exception);
    }

    private async ValueTask<RoomSnapshot> JoinByNameAsync(string name, JoinKind kind)
    {
        var session = OutsideRoom();
        var (room, snapshot) = await rooms.JoinAsync(session.Version, Check.RoomName(name), Request(session, kind));
        await BindAsync(session, room);
        return snapshot;
    }

    // A client's own die (as older games sent it) is refused: the room draws every die.
    private void NotTheDice(byte code)
    {
        if (code == Limits.DiceEventCode)
        {
            throw new RoomFailure(RoomErrors.ServerDice, $"Event {code} is the room's dice: ask for a roll with {HubNames.RollDie}.");
        }
    }

    private Session OutsideRoom()
    {
        var session = Current;
        return session.Room is null ? session : throw new RoomFailure(RoomErrors.AlreadyInRoom, $"Leave room '{session.Room.Name}' first.");
    }

    private static IRoom InRoom(Session session) => session.Room ?? throw NotInRoom();

    private static RoomFailure NotInRoom() => new(RoomErrors.NotInRoom, "This connection is in no room.");

    private static JoinRequest Request(Session session, JoinKind kind) =>
        new(session, session.UserId, session.NickName, kind) { RecordId = session.RecordId };

    private static async ValueTask BindAsync(Session session, IRoom room)
    {
        if (!session.TryBind(room))
        {
            await room.DisconnectAsync(session);
        }
    }
}
