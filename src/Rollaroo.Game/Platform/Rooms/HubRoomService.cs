using Microsoft.Extensions.Logging;
using Rollaroo.Rooms;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Platform.Rooms;

/// <summary>
/// The room service over the rooms hub. The hub's client answers on pool threads; every answer and
/// notification is posted to the world and applied there, so the game sees the room change only
/// between frames and always on its own thread. Each connection attempt makes a fresh client, signed in with a
/// token of the server it found (<see cref="IRoomSignIn"/>); the notifications of an older one are dropped. A connection
/// lost, or a server found but not connected to, is told to the locator, which of several servers then offers the next.
/// </summary>
public sealed class HubRoomService : IRoomService, IAsyncDisposable
{
    /// <summary>How long a connection attempt (finding the server included) may take.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    private readonly Action<Action> _post;
    private readonly IRoomServerLocator _locator;
    private readonly IRoomSignIn _signIn;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly NetworkActivity? _activity;
    private RoomClient? _client;
    private int _generation;

    // The reason the last attempt failed, until one succeeds: the background look for the server fails the same
    // way every few seconds, and the log says it once.
    private string? _lastFailure;
    private string _version = "";
    private string _userId = "";
    private string _nickName = "";

    // The token of the record the results count in, told to every connection as it opens; null: the device's own.
    private string? _recordToken;
    /// <summary>
    /// Server clock minus device clock in milliseconds, measured from the welcome and kept after a
    /// drop.
    /// </summary>
    private long _serverClockOffset;
    private bool _disposed;

    /// <param name="post">Runs work on the game's thread (the world's <c>Post</c>).</param>
    /// <param name="activity">Where each connection attempt and call is counted until what comes of it is posted.</param>
    public HubRoomService(Action<Action> post, IRoomServerLocator locator, IRoomSignIn signIn, TimeProvider time, ILogger log,
        NetworkActivity? activity = null)
    {
        _post = post;
        _locator = locator;
        _signIn = signIn;
        _time = time;
        _log = log;
        _activity = activity;
    }

    public bool IsConnected { get; private set; }

    public bool IsConnecting { get; private set; }

    public RoomView? Room { get; private set; }

    public int PlayersOnline { get; private set; }

    /// <summary>
    /// Follows the device's clock and shifts it by the offset: if the welcome says 10,500 when the
    /// device reads 10,000, the offset is 500, and at 12,000 on the device this gives 12,500.
    /// Before the first connection the offset is 0, so it is plain device time.
    /// </summary>
    public long ServerTime => _time.GetUtcNow().ToUnixTimeMilliseconds() + _serverClockOffset;

    public event Action? Connected;
    public event Action<string>? ConnectFailed;
    public event Action? Disconnected;
    public event Action? JoinedRoom;
    public event Action<string, string>? CreateRoomFailed;
    public event Action<string, string>? JoinRoomFailed;
    public event Action? LeftRoom;
    public event Action<RoomMember>? PlayerEntered;
    public event Action<RoomMember>? PlayerActivityChanged;
    public event Action<RoomMember>? PlayerLeft;
    public event Action<RoomMember, IReadOnlyDictionary<string, RoomValue>>? PlayerPropertiesChanged;
    public event Action<IReadOnlyDictionary<string, RoomValue>>? RoomPropertiesChanged;
    public event Action<RoomEvent>? EventReceived;
    public event Action<RoomMember>? MasterChanged;
    public event Action<IReadOnlyList<int>>? ResultRecorded;

    /// <summary>
    /// While a connection is up or being made, this only stores the values: the version and user id
    /// then wait for the next attempt.
    /// </summary>
    public void Connect(string version, string userId, string nickName)
    {
        (_version, _userId, _nickName) = (version, userId, nickName);
        Reconnect();
    }

    public void Reconnect()
    {
        // An empty version means Connect has not been called yet, so there is no identity to
        // connect with.
        if (IsConnected || IsConnecting || _disposed || _version.Length == 0)
        {
            return;
        }

        // Set before the attempt starts, so a second call in the same frame returns at the guard
        // instead of racing the first.
        IsConnecting = true;
        var generation = ++_generation;
        var old = _client;
        _client = null;
        // Counted here, before any asynchronous work, and matched by the End in ConnectAsync; a
        // headless host therefore never sees a quiet moment between the two.
        _activity?.Begin();
        _ = ConnectAsync(generation, old, _version, _userId, _nickName);
    }

    public void Disconnect()
    {
        // Goes straight to Observe rather than Call, so having no client is a silent no-op instead
        // of a logged refusal. The flags and the room are left alone here; the client's
        // Disconnected notification clears them.
        if (_client is { } client)
        {
            _activity?.Begin();
            _ = Observe(nameof(Disconnect), client, c => c.DisconnectAsync(), null);
        }
    }

    public void SetNickName(string nickName)
    {
        // Before the connection is up the name goes with the connection itself.
        _nickName = nickName;
        if (IsConnected)
        {
            Call(nameof(SetNickName), c => c.SetNickNameAsync(nickName), null);
        }
    }

    /// <summary>
    /// The failure event is passed as a function, so its subscribers are read when the refusal is
    /// handled, not when the call is made.
    /// </summary>
    public void JoinOrCreateRandomRoom(RoomOptions options) =>
        Call(nameof(JoinOrCreateRandomRoom), c => c.JoinOrCreateRandomRoomAsync(options), () => JoinRoomFailed);

    public void CreateRoom(string? name, RoomOptions options) =>
        Call(nameof(CreateRoom), c => c.CreateRoomAsync(name, options), () => CreateRoomFailed);

    public void JoinRoom(string name) => Call(nameof(JoinRoom), c => c.JoinRoomAsync(name), () => JoinRoomFailed);

    public void RejoinRoom(string name) => Call(nameof(RejoinRoom), c => c.RejoinRoomAsync(name), () => JoinRoomFailed);

    public void LeaveRoom(bool willComeBack)
    {
        // Captured now and compared in the posted action, so a late answer cannot empty a room
        // that belongs to a newer connection.
        int generation = _generation;
        Call(nameof(LeaveRoom), async c =>
        {
            await c.LeaveRoomAsync(willComeBack);
            _post(() =>
            {
                // The server may already have reported the removal through RemovedFromRoom;
                // checking Room keeps LeftRoom from being raised twice for one departure.
                if (generation == _generation && Room is not null)
                {
                    LoseRoom();
                }
            });
        }, null);
    }

    public void SetPlayerProperties(IReadOnlyDictionary<string, RoomValue> properties) =>
        Call(nameof(SetPlayerProperties), c => c.SetPlayerPropertiesAsync(properties), null);

    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue> properties) =>
        Call(nameof(SetRoomProperties), c => c.SetRoomPropertiesAsync(properties), null);

    public void RaiseEvent(byte code, IReadOnlyDictionary<string, RoomValue> content, bool addToCache) =>
        Call(nameof(RaiseEvent), c => c.RaiseEventAsync(code, content, addToCache), null);

    public void RaiseEventToAll(byte code, IReadOnlyDictionary<string, RoomValue> content, bool addToCache) =>
        Call(nameof(RaiseEventToAll), c => c.RaiseEventToAllAsync(code, content, addToCache), null);

    public void PlayAs(string? recordToken)
    {
        _recordToken = recordToken;
        if (IsConnected)
        {
            Call(nameof(PlayAs), c => c.PlayAsAsync(recordToken), null);
        }
    }

    public void ReportResult(IReadOnlyList<int> order) => Call(nameof(ReportResult), c => c.ReportResultAsync(order), null);

    public void RollDie(DieKind kind, byte[] nonce, IReadOnlyDictionary<string, RoomValue> content) =>
        Call(nameof(RollDie), c => c.RollDieAsync(kind, nonce, content), null);

    public void RevealDice() => Call(nameof(RevealDice), c => c.RevealDiceAsync(), null);

    public void RefreshPlayersOnline()
    {
        // Returns quietly, where Call would log a refusal for what is only a refresh of a number.
        if (!IsConnected)
        {
            return;
        }

        int generation = _generation;
        Call(nameof(RefreshPlayersOnline), async c =>
        {
            var count = await c.GetPlayersOnlineAsync();
            _post(() =>
            {
                if (generation == _generation)
                {
                    PlayersOnline = count;
                }
            });
        }, null);
    }

    public async ValueTask DisposeAsync()
    {
        // The new generation turns actions still waiting in the post queue into no-ops, so
        // disposal raises neither Disconnected nor LeftRoom. An attempt still under way notices
        // the mismatch when its posted action runs and disposes its own client.
        _disposed = true;
        _generation++;
        var client = _client;
        _client = null;
        IsConnected = false;
        if (client is not null)
        {
            await client.DisposeAsync();
        }
    }

    private async Task ConnectAsync(int generation, RoomClient? old, string version, string userId, string nickName)
    {
        try
        {
            await AttachAsync(generation, old, version, userId, nickName);
        }
        finally
        {
            // Reached after AttachAsync has posted its outcome, success or failure, which keeps
            // the activity count honest for a host waiting on it.
            _activity?.End();
        }
    }

    private async Task AttachAsync(int generation, RoomClient? old, string version, string userId, string nickName)
    {
        if (old is not null)
        {
            await DisposeQuietly(old);
        }

        RoomClient? client = null;
        Uri? address = null;
        try
        {
            using var timeout = new CancellationTokenSource(ConnectTimeout);
            address = await _locator.LocateAsync(timeout.Token);
            var token = await _signIn.TokenAsync(address, timeout.Token);
            client = new RoomClient(address, () => Task.FromResult<string?>(token));
            Listen(client, address, generation);
            Welcome welcome;
            try
            {
                welcome = await client.ConnectAsync(version, userId, nickName, timeout.Token);
            }
            catch (RoomException refused) when (refused.Code == RoomErrors.NotSignedIn)
            {
                _signIn.Refused();
                throw;
            }

            var attached = client;
            _post(() =>
            {
                if (generation != _generation)
                {
                    _ = DisposeQuietly(attached);
                    return;
                }

                _client = attached;
                IsConnecting = false;
                IsConnected = true;
                PlayersOnline = welcome.PlayersOnline;
                _serverClockOffset = welcome.ServerTime - _time.GetUtcNow().ToUnixTimeMilliseconds();
                _lastFailure = null;
                GameLog.RoomsConnected(_log, address);
                if (_nickName != nickName)
                {
                    SetNickName(_nickName);
                }

                // Before anything the game does with the connection, so that every room joined on it counts in that record.
                if (_recordToken is not null)
                {
                    PlayAs(_recordToken);
                }

                Connected?.Invoke();
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (client is not null)
            {
                await DisposeQuietly(client);
            }

            // A server found but not connected to (its hub unreachable, no welcome in time): of several, the next one is tried.
            if (address is not null && e is not RoomException)
            {
                _locator.Lost(address);
            }

            var reason = e is OperationCanceledException ? "no answer in time" : e.Message;
            _post(() =>
            {
                if (generation != _generation)
                {
                    return;
                }

                IsConnecting = false;
                if (reason != _lastFailure)
                {
                    _lastFailure = reason;
                    GameLog.RoomsConnectFailed(_log, reason);
                }

                ConnectFailed?.Invoke(reason);
            });
        }
    }

    private void Listen(RoomClient client, Uri address, int generation)
    {
        void On(Action apply) => _post(() =>
        {
            if (generation == _generation && _client is not null)
            {
                apply();
            }
        });

        client.Joined += snapshot => On(() =>
        {
            Room = new RoomView(snapshot);
            GameLog.RoomJoined(_log, snapshot.Name, snapshot.JoinNumber);
            JoinedRoom?.Invoke();
        });
        client.PlayerEntered += info => On(() =>
        {
            if (Room?.Put(info) is { } member)
            {
                PlayerEntered?.Invoke(member);
            }
        });
        client.PlayerActivityChanged += (joinNumber, inactive) => On(() =>
        {
            if (Room?.Player(joinNumber) is { } member)
            {
                member.IsInactive = inactive;
                PlayerActivityChanged?.Invoke(member);
            }
        });
        client.PlayerLeft += joinNumber => On(() =>
        {
            if (Room?.Remove(joinNumber) is { } member)
            {
                member.IsInactive = true;
                PlayerLeft?.Invoke(member);
            }
        });
        client.MasterChanged += joinNumber => On(() =>
        {
            if (Room is { } room)
            {
                room.MasterJoinNumber = joinNumber;
                if (room.Player(joinNumber) is { } master)
                {
                    MasterChanged?.Invoke(master);
                }
            }
        });
        client.PlayerPropertiesChanged += (joinNumber, changed) => On(() =>
        {
            if (Room?.Player(joinNumber) is { } member)
            {
                RoomView.Merge(member.Properties, changed);
                PlayerPropertiesChanged?.Invoke(member, changed);
            }
        });
        client.RoomPropertiesChanged += changed => On(() =>
        {
            if (Room is { } room)
            {
                RoomView.Merge(room.Properties, changed);
                RoomPropertiesChanged?.Invoke(changed);
            }
        });
        client.EventReceived += roomEvent => On(() =>
        {
            if (Room is not null)
            {
                EventReceived?.Invoke(roomEvent);
            }
        });
        client.ResultRecorded += order => On(() => ResultRecorded?.Invoke(order));
        client.RemovedFromRoom += _ => On(() =>
        {
            if (Room is not null)
            {
                LoseRoom();
            }
        });
        client.Disconnected += exception => _post(() =>
        {
            if (generation != _generation || _client is null)
            {
                return;
            }

            _client = null;
            IsConnected = false;
            _locator.Lost(address);
            GameLog.RoomsDisconnected(_log, exception?.Message ?? "closed");
            Disconnected?.Invoke();
            if (Room is not null)
            {
                LoseRoom();
            }

            _ = DisposeQuietly(client);
        });
        client.CallbackFailed += exception => _post(() => GameLog.RoomsRefused(_log, "a notification", "client", exception.Message));
    }

    private void LoseRoom()
    {
        // Emptied before LeftRoom is raised, so handlers already see no room. Callers check that
        // Room is set first.
        Room = null;
        GameLog.RoomLeft(_log);
        LeftRoom?.Invoke();
    }

    // Starts a call on the current client; a refusal or a failure comes back on the game's thread.
    private void Call<T>(string name, Func<RoomClient, Task<T>> call, Func<Action<string, string>?>? refused) =>
        Call(name, (Func<RoomClient, Task>)call, refused);

    private void Call(string name, Func<RoomClient, Task> call, Func<Action<string, string>?>? refused)
    {
        var client = _client;
        if (client is null || !IsConnected)
        {
            // Posted rather than run inline, so the failure arrives the same way as a server's
            // refusal. When refused is null, the refusal is only logged.
            _post(() => Refuse(name, RoomErrors.NotConnected, "not connected", refused));
            return;
        }

        _activity?.Begin();
        _ = Observe(name, client, call, refused);
    }

    // What comes of a call: its answer, and the notifications the client queued before it (a join's snapshot), posted; then it is no longer on its way.
    private async Task Observe(string name, RoomClient client, Func<RoomClient, Task> call, Func<Action<string, string>?>? refused)
    {
        try
        {
            await ObserveCall(name, call(client), refused);
            // Also reached after a failed call, since ObserveCall turns failures into posted
            // refusals instead of throwing.
            await client.WhenDeliveredAsync();
        }
        finally
        {
            _activity?.End();
        }
    }

    private async Task ObserveCall(string name, Task call, Func<Action<string, string>?>? refused)
    {
        try
        {
            await call;
        }
        catch (RoomException e)
        {
            _post(() => Refuse(name, e.Code, e.Message, refused));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A call cut off by a drop: the drop itself is reported by the client's Disconnected.
            _post(() => Refuse(name, RoomErrors.NotConnected, e.Message, refused));
        }
    }

    private void Refuse(string name, string code, string reason, Func<Action<string, string>?>? refused)
    {
        GameLog.RoomsRefused(_log, name, code, reason);
        // The first Invoke fetches the event's current subscribers, the second raises it; either
        // may be null, for a call with no failure event or an event nobody listens to.
        refused?.Invoke()?.Invoke(code, reason);
    }

    /// <summary>
    /// Several callers discard the returned task, so an exception escaping here would go
    /// unobserved.
    /// </summary>
    private static async Task DisposeQuietly(RoomClient client)
    {
        try
        {
            await client.DisposeAsync();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The connection is being thrown away; how it ends does not matter.
        }
    }
}
