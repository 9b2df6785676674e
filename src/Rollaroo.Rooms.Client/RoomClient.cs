using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Rooms;

/// <summary>
/// A typed client of the rooms hub: one method per hub method, one event per notification.
/// Events fire one at a time, in the order the server sent them, on a pool thread: whoever listens
/// marshals to its own thread. On a join, <see cref="Joined"/> fires first, then
/// <see cref="EventReceived"/> for each cached event, then the room's live notifications, even when
/// those reached the client before the join's answer. Refused calls throw <see cref="RoomException"/>.
/// After <see cref="Disconnected"/>, <see cref="ConnectAsync"/> may be called again.
/// </summary>
public sealed class RoomClient : IAsyncDisposable
{
    private readonly HubConnection _connection;
    private readonly Channel<Action> _callbacks = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _pump;
    private readonly object _gate = new();
    private readonly List<Action> _held = [];
    private int _pendingJoins;

    // Callbacks written to the channel and not yet run.
    private int _undelivered;

    // Why this client closed the connection itself: a notification it could not use.
    private volatile RoomException? _rejection;

    // Closed, and Disconnected handed on: guarded by _gate.
    private bool _closed;

    /// <param name="accessToken">
    /// The token that proves who connects (from the server's /auth/guest or an account's login; see
    /// <see cref="GuestSignIn"/>), asked for at each start of the connection.
    /// </param>
    [UnconditionalSuppressMessage("Trimming", "IL2026",
        Justification = "MessagePack is only taken where code is generated at run time, which a trimmed build compiled ahead of time never does.")]
    public RoomClient(Uri serverAddress, Func<Task<string?>> accessToken, RoomProtocol protocol = RoomProtocol.MessagePack,
        Action<IHubConnectionBuilder>? configure = null)
    {
        var hubAddress = new Uri(serverAddress, HubNames.Path.TrimStart('/'));
        var builder = new HubConnectionBuilder().WithUrl(hubAddress, options => options.AccessTokenProvider = accessToken);
        // MessagePack's formatters are made with code generated at run time, which a game compiled ahead of time cannot
        // run: it speaks the hub's JSON protocol instead, which the server speaks too.
        if (protocol == RoomProtocol.MessagePack && RuntimeFeature.IsDynamicCodeSupported)
        {
            builder.AddMessagePackProtocol();
        }
        else
        {
            // Only the contract's own JSON, in every build: a payload it lacks fails here as it would ahead of time.
            builder.AddJsonProtocol(json => json.PayloadSerializerOptions.TypeInfoResolver = ContractJson.Default);
        }

        configure?.Invoke(builder);
        _connection = builder.Build();
        _connection.On<PlayerInfo>(HubNames.PlayerEntered, player =>
            Deliver(HubNames.PlayerEntered, Answers.Of(player), () => PlayerEntered?.Invoke(player)));
        _connection.On<int, bool>(HubNames.PlayerActivityChanged, (joinNumber, isInactive) => Deliver(() => PlayerActivityChanged?.Invoke(joinNumber, isInactive)));
        _connection.On<int>(HubNames.PlayerLeft, joinNumber => Deliver(() => PlayerLeft?.Invoke(joinNumber)));
        _connection.On<int>(HubNames.MasterChanged, joinNumber => Deliver(() => MasterChanged?.Invoke(joinNumber)));
        _connection.On<int, Dictionary<string, RoomValue>>(HubNames.PlayerPropertiesChanged, (joinNumber, changed) =>
            Deliver(HubNames.PlayerPropertiesChanged, Answers.Of(changed, "the changed properties"), () => PlayerPropertiesChanged?.Invoke(joinNumber, changed)));
        _connection.On<Dictionary<string, RoomValue>>(HubNames.RoomPropertiesChanged, changed =>
            Deliver(HubNames.RoomPropertiesChanged, Answers.Of(changed, "the changed properties"), () => RoomPropertiesChanged?.Invoke(changed)));
        _connection.On<RoomEvent>(HubNames.EventReceived, roomEvent =>
            Deliver(HubNames.EventReceived, Answers.Of(roomEvent), () => EventReceived?.Invoke(roomEvent)));
        _connection.On<string>(HubNames.RemovedFromRoom, reason => Deliver(() => RemovedFromRoom?.Invoke(reason)));
        _connection.On<int[]>(HubNames.ResultRecorded, order =>
            Deliver(HubNames.ResultRecorded, order is null ? "no order" : null, () => ResultRecorded?.Invoke(order!)));
        _connection.Closed += exception =>
        {
            var cause = exception ?? _rejection;
            lock (_gate)
            {
                _closed = true;
                Queue(() => Disconnected?.Invoke(cause));
            }

            return Task.CompletedTask;
        };
        _pump = Task.Run(PumpAsync);
    }

    /// <summary>This client joined a room; the snapshot is the room as it was at the join.</summary>
    public event Action<RoomSnapshot>? Joined;

    public event Action<PlayerInfo>? PlayerEntered;

    /// <summary>A player dropped with the place held (true), or came back (false): join number, inactive.</summary>
    public event Action<int, bool>? PlayerActivityChanged;

    /// <summary>A player is gone for good, with its properties and cached events.</summary>
    public event Action<int>? PlayerLeft;

    public event Action<int>? MasterChanged;

    /// <summary>Join number and the changed properties; a null value means the key was removed.</summary>
    public event Action<int, IReadOnlyDictionary<string, RoomValue>>? PlayerPropertiesChanged;

    /// <summary>The changed room properties; a null value means the key was removed.</summary>
    public event Action<IReadOnlyDictionary<string, RoomValue>>? RoomPropertiesChanged;

    public event Action<RoomEvent>? EventReceived;

    /// <summary>The server took this client out of its room (another connection of the same player took the place).</summary>
    public event Action<string>? RemovedFromRoom;

    /// <summary>The room's match result is agreed and in the records: the finishing order by join number, the winner first.</summary>
    public event Action<IReadOnlyList<int>>? ResultRecorded;

    /// <summary>
    /// The connection is closed: by the server, the network, or <see cref="DisposeAsync"/>; or by this client, after a
    /// notification it could not use (the exception is then a <see cref="RoomException"/> with
    /// <see cref="RoomErrors.BadAnswer"/>, and no notification after that one is delivered).
    /// </summary>
    public event Action<Exception?>? Disconnected;

    /// <summary>An event handler threw; the exception is handed here and the next events still fire.</summary>
    public event Action<Exception>? CallbackFailed;

    public bool IsConnected => _connection.State == HubConnectionState.Connected;

    /// <summary>
    /// Opens the connection when it is closed and says who this is: <paramref name="userId"/> is the signed-in user's
    /// id, '-' and the number of this window of the user's (such as "3f2a9c-1"). Only clients of one version meet.
    /// </summary>
    public async Task<Welcome> ConnectAsync(string version, string userId, string nickName, CancellationToken cancellationToken = default)
    {
        if (_connection.State == HubConnectionState.Disconnected)
        {
            lock (_gate)
            {
                _closed = false;
                _rejection = null;
            }

            await _connection.StartAsync(cancellationToken);
        }

        var welcome = await InvokeAsync<Welcome?>(HubNames.Connect, [version, userId, nickName], cancellationToken);
        return Answers.Of(welcome) is { } problem ? throw Answers.Unusable(HubNames.Connect, problem) : welcome!;
    }

    public Task SetNickNameAsync(string nickName, CancellationToken cancellationToken = default) =>
        InvokeAsync(HubNames.SetNickName, [nickName], cancellationToken);

    /// <summary>Creates a room and joins it as join number 1; a null name lets the server name it.</summary>
    public Task<RoomSnapshot> CreateRoomAsync(string? name, RoomOptions options, CancellationToken cancellationToken = default) =>
        JoinAsync(HubNames.CreateRoom, [name, options], cancellationToken);

    /// <summary>Joins a room by name, or takes back the place this user holds in it.</summary>
    public Task<RoomSnapshot> JoinRoomAsync(string name, CancellationToken cancellationToken = default) =>
        JoinAsync(HubNames.JoinRoom, [name], cancellationToken);

    /// <summary>Takes back the place this user holds in a room; refused when none is held.</summary>
    public Task<RoomSnapshot> RejoinRoomAsync(string name, CancellationToken cancellationToken = default) =>
        JoinAsync(HubNames.RejoinRoom, [name], cancellationToken);

    /// <summary>Joins an open visible room of that size; refused with "no-random-room" when there is none.</summary>
    public Task<RoomSnapshot> JoinRandomRoomAsync(int maxPlayers, CancellationToken cancellationToken = default) =>
        JoinAsync(HubNames.JoinRandomRoom, [maxPlayers], cancellationToken);

    /// <summary>Joins an open visible room of the options' size, or creates one with the options, in one step.</summary>
    public Task<RoomSnapshot> JoinOrCreateRandomRoomAsync(RoomOptions options, CancellationToken cancellationToken = default) =>
        JoinAsync(HubNames.JoinOrCreateRandomRoom, [options], cancellationToken);

    /// <summary>Leaves the room: for good, or with the place held for the room's player time to live.</summary>
    public Task LeaveRoomAsync(bool willComeBack, CancellationToken cancellationToken = default) =>
        InvokeAsync(HubNames.LeaveRoom, [willComeBack], cancellationToken);

    /// <summary>Sets this player's properties; a null value removes the key. Everybody in the room is told, this client too.</summary>
    public Task SetPlayerPropertiesAsync(IReadOnlyDictionary<string, RoomValue> properties, CancellationToken cancellationToken = default) =>
        InvokeAsync(HubNames.SetPlayerProperties, [ToTable(properties)], cancellationToken);

    /// <summary>Sets room properties; a null value removes the key. Everybody in the room is told, this client too.</summary>
    public Task SetRoomPropertiesAsync(IReadOnlyDictionary<string, RoomValue> properties, CancellationToken cancellationToken = default) =>
        InvokeAsync(HubNames.SetRoomProperties, [ToTable(properties)], cancellationToken);

    /// <summary>Sends an event to the other players of the room, reliably and in order; kept for later joiners when cached.</summary>
    public Task RaiseEventAsync(byte code, IReadOnlyDictionary<string, RoomValue> content, bool addToCache, CancellationToken cancellationToken = default) =>
        InvokeAsync(HubNames.RaiseEvent, [code, ToTable(content), addToCache], cancellationToken);

    /// <summary>Sends an event to every player of the room, this client too, all in the one order the room received it.</summary>
    public Task RaiseEventToAllAsync(byte code, IReadOnlyDictionary<string, RoomValue> content, bool addToCache, CancellationToken cancellationToken = default) =>
        InvokeAsync(HubNames.RaiseEventToAll, [code, ToTable(content), addToCache], cancellationToken);

    /// <summary>
    /// Asks the room to draw a die of <paramref name="kind"/> with this client's <paramref name="nonce"/>: every player of
    /// the room, this client too, gets the dice event, with <paramref name="content"/> and the draw.
    /// </summary>
    public Task RollDieAsync(DieKind kind, byte[] nonce, IReadOnlyDictionary<string, RoomValue> content, CancellationToken cancellationToken = default) =>
        InvokeAsync(HubNames.RollDie, [(int)kind, nonce, ToTable(content)], cancellationToken);

    /// <summary>This player's match is over: the room reveals its seed once every player still in it has said so.</summary>
    public Task RevealDiceAsync(CancellationToken cancellationToken = default) => InvokeAsync(HubNames.RevealDice, [], cancellationToken);

    /// <summary>Server time in milliseconds since 1970-01-01 UTC.</summary>
    public Task<long> GetServerTimeAsync(CancellationToken cancellationToken = default) =>
        InvokeAsync<long>(HubNames.GetServerTime, [], cancellationToken);

    /// <summary>Players connected with this client's version.</summary>
    public Task<int> GetPlayersOnlineAsync(CancellationToken cancellationToken = default) =>
        InvokeAsync<int>(HubNames.GetPlayersOnline, [], cancellationToken);

    /// <summary>
    /// The results of the rooms joined from now on count in the record of <paramref name="token"/>'s user (an account's
    /// token, say, on a connection signed in as its device); null: the connection's own user. Answers the record's id.
    /// </summary>
    public Task<string> PlayAsAsync(string? token, CancellationToken cancellationToken = default) =>
        InvokeAsync<string>(HubNames.PlayAs, [token], cancellationToken);

    /// <summary>Reports the room's finishing order (join numbers, the winner first); completes once what it decided is stored.</summary>
    public Task ReportResultAsync(IReadOnlyList<int> order, CancellationToken cancellationToken = default) =>
        InvokeAsync(HubNames.ReportResult, [order.ToArray()], cancellationToken);

    /// <summary>Closes the connection as a drop (a room holds the place); <see cref="ConnectAsync"/> opens it again.</summary>
    public Task DisconnectAsync(CancellationToken cancellationToken = default) => _connection.StopAsync(cancellationToken);

    /// <summary>
    /// Completes once every notification queued so far (a join's snapshot and cached events among them) has been handed
    /// to its handlers; at once when the events have stopped.
    /// </summary>
    public Task WhenDeliveredAsync()
    {
        if (Volatile.Read(ref _undelivered) == 0)
        {
            return Task.CompletedTask;
        }

        var delivered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!Queue(() => delivered.TrySetResult()))
        {
            delivered.TrySetResult();
        }

        return delivered.Task;
    }

    /// <summary>Closes the connection (as a drop: a room holds the place) and stops the events.</summary>
    public async ValueTask DisposeAsync()
    {
        await _connection.DisposeAsync();
        _callbacks.Writer.TryComplete();
        await _pump;
    }

    private async Task<RoomSnapshot> JoinAsync(string method, object?[] arguments, CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            _pendingJoins++;
        }

        RoomSnapshot? snapshot = null;
        var closedFirst = false;
        try
        {
            var answer = await InvokeAsync<RoomSnapshot?>(method, arguments, cancellationToken);
            if (Answers.Of(answer) is { } problem)
            {
                // The server may have seated this client all the same: give the place up (without waiting for a server
                // that may never answer), and say why now.
                _ = LeaveQuietlyAsync();
                throw Answers.Unusable(method, problem);
            }

            snapshot = answer!;
        }
        finally
        {
            lock (_gate)
            {
                // A join answered as the connection closed is lost with it: once Disconnected is on its way, no room
                // may follow it, so every join ends in Joined before Disconnected or in a refusal.
                closedFirst = snapshot is not null && _closed;
                if (snapshot is not null && !_closed)
                {
                    Queue(() => Joined?.Invoke(snapshot));
                    foreach (var cached in snapshot.CachedEvents)
                    {
                        Queue(() => EventReceived?.Invoke(cached));
                    }
                }

                if (--_pendingJoins == 0)
                {
                    foreach (var held in _closed ? [] : _held)
                    {
                        Queue(held);
                    }

                    _held.Clear();
                }
            }
        }

        return closedFirst
            ? throw new RoomException(RoomErrors.NotConnected, $"The connection closed as {method} was answered.")
            : snapshot;
    }

    private async Task InvokeAsync(string method, object?[] arguments, CancellationToken cancellationToken)
    {
        try
        {
            await _connection.InvokeCoreAsync(method, arguments, cancellationToken);
        }
        catch (HubException exception)
        {
            throw RoomException.From(exception);
        }
    }

    private async Task<T> InvokeAsync<T>(string method, object?[] arguments, CancellationToken cancellationToken)
    {
        try
        {
            return await _connection.InvokeCoreAsync<T>(method, arguments, cancellationToken);
        }
        catch (HubException exception)
        {
            throw RoomException.From(exception);
        }
    }

    private async Task LeaveQuietlyAsync()
    {
        try
        {
            await _connection.InvokeCoreAsync(HubNames.LeaveRoom, [false]);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // Not in a room after all, or the connection is gone: either way there is no place to give up.
        }
    }

    /// <summary>
    /// A notification the client can use is delivered; one it cannot (<paramref name="problem"/> says why) closes the
    /// connection, since the room as this client knows it can no longer be trusted.
    /// </summary>
    private void Deliver(string notification, string? problem, Action callback)
    {
        if (problem is null)
        {
            Deliver(callback);
            return;
        }

        _rejection ??= new RoomException(RoomErrors.BadAnswer, $"The server sent a {notification} that cannot be used: {problem}.");
        _ = _connection.StopAsync();
    }

    /// <summary>Notifications that arrive while a join is under way belong after it: they are held until its answer.</summary>
    private void Deliver(Action callback)
    {
        if (_rejection is not null)
        {
            return;
        }

        lock (_gate)
        {
            if (_pendingJoins > 0)
            {
                _held.Add(callback);
            }
            else
            {
                Queue(callback);
            }
        }
    }

    private bool Queue(Action callback)
    {
        Interlocked.Increment(ref _undelivered);
        if (_callbacks.Writer.TryWrite(callback))
        {
            return true;
        }

        Interlocked.Decrement(ref _undelivered);
        return false;
    }

    private async Task PumpAsync()
    {
        await foreach (var callback in _callbacks.Reader.ReadAllAsync())
        {
            try
            {
                callback();
            }
            catch (Exception exception)
            {
                try
                {
                    CallbackFailed?.Invoke(exception);
                }
                catch (Exception)
                {
                    // A failing failure handler must not stop the events that follow.
                }
            }
            finally
            {
                Interlocked.Decrement(ref _undelivered);
            }
        }
    }

    private static Dictionary<string, RoomValue> ToTable(IReadOnlyDictionary<string, RoomValue> table) =>
        table as Dictionary<string, RoomValue> ?? new Dictionary<string, RoomValue>(table);
}
