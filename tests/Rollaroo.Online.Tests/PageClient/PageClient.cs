using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Online.Tests.PageClient;

/// <summary>
/// A player of online matches written from docs/match.md, docs/protocol.md and docs/records.md alone: the SignalR
/// client, the hub's wire types, and the page's rules, with none of the game's code. It plays its own seat at once
/// (its die from its own random source, its choice the token furthest on), checks every move the others send by the
/// page's rules and the room's board at every turn start against its own, and does the master's part when it is the
/// master. It runs on the clock it is stepped with; everything it hears waits for its next step.
/// </summary>
internal sealed class PageClient : IAsyncDisposable
{
    public const string GameVersion = "0.6";
    private static readonly TimeSpan NextTurnDelay = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan SeatingDelay = TimeSpan.FromSeconds(1);

    private readonly Uri _server;
    private readonly string _id;
    private readonly bool _json;
    private readonly Random _die;
    private readonly HttpClient _http = new();
    private readonly ConcurrentQueue<Action> _inbox = new();
    private readonly Calls _calls = new();
    private HubConnection? _hub;
    private string _token = "";

    // The room as this client knows it.
    private readonly Dictionary<int, PlayerInfo> _players = [];
    private readonly Dictionary<string, RoomValue> _roomProperties = [];
    private volatile int _ownJoin;
    private int _maxPlayers;
    private int _master;
    private long _serverTimeAtJoin;
    private TimeSpan _joinedAt;
    private TimeSpan _now;

    // The match.
    private PageBoard? _board;
    private int _ownSeat;
    private TimeSpan? _fullAt;
    private bool _firstTurnSent;
    private int _turn;
    private int _steps;
    private bool _timedOut;
    private bool _ownRunOver;
    private int _sentAtStep = -1;
    private TimeSpan? _nextTurnAt;
    private readonly HashSet<int> _finishedTurn = [];
    private readonly HashSet<int> _outByTimeOuts = [];

    private readonly bool _setsPlayerNumber;

    /// <param name="setsPlayerNumber">False for a client that leaves its seat number to the others' count of join numbers.</param>
    public PageClient(Uri server, string id, string name, int seed, bool json, bool setsPlayerNumber = true)
    {
        (_server, _id, Name, _json, _setsPlayerNumber) = (server, id, name, json, setsPlayerNumber);
        _die = new Random(seed);
    }

    /// <summary>The name in this client's record, which the others show on its seat.</summary>
    public string Name { get; }

    /// <summary>The record key the others read (the player property "Info").</summary>
    public string Id => _id;

    /// <summary>What broke the page's rules: a move the rules refuse, a board that differs, a seat numbered otherwise.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>Each token's place by room seat at every turn start, as "1:0,0,5,0 | 2:...", by turn.</summary>
    public Dictionary<int, string> BoardsAtTurnStart { get; } = [];

    /// <summary>Turn starts at which the room's board was compared with this client's own.</summary>
    public int BoardsCompared { get; private set; }

    /// <summary>This client's room seat number; 0 until the room is full.</summary>
    public int OwnSeat => _ownSeat;

    public PageBoard? Board => _board;

    public bool IsMaster => _ownJoin > 0 && _master == _ownJoin;

    /// <summary>Signs in as a guest, writes its record, connects to the hub and says who it is.</summary>
    public async Task ConnectAsync()
    {
        using (var answer = await _http.PostAsJsonAsync(new Uri(_server, "auth/guest"), new { deviceId = _id, secret = "page-client-secret-" + _id }))
        {
            answer.EnsureSuccessStatusCode();
            using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
            _token = json.RootElement.GetProperty("token").GetString()!;
        }

        await WriteRecordAsync();
        var builder = new HubConnectionBuilder().WithUrl(new Uri(_server, "rooms"), options => options.AccessTokenProvider = () => Task.FromResult<string?>(_token));
        if (_json)
        {
            builder.AddJsonProtocol();
        }
        else
        {
            builder.AddMessagePackProtocol();
        }

        _hub = builder.Build();
        _hub.On<PlayerInfo>("PlayerEntered", player => Hear(() => OnPlayerEntered(player)));
        _hub.On<int>("PlayerLeft", joinNumber => Hear(() => OnPlayerLeft(joinNumber)));
        _hub.On<int, bool>("PlayerActivityChanged", (joinNumber, inactive) => Hear(() => OnPlayerActivity(joinNumber, inactive)));
        _hub.On<int>("MasterChanged", joinNumber => Hear(() => OnMasterChanged(joinNumber)));
        _hub.On<int, Dictionary<string, RoomValue>>("PlayerPropertiesChanged", (joinNumber, changed) => Hear(() => OnPlayerProperties(joinNumber, changed)));
        _hub.On<Dictionary<string, RoomValue>>("RoomPropertiesChanged", changed => Hear(() => OnRoomProperties(changed)));
        _hub.On<string>("RemovedFromRoom", reason => Hear(() => Problems.Add("removed from the room: " + reason)));
        _hub.On<int[]>("ResultRecorded", order => Hear(() => { }));
        _hub.On<RoomEvent>("EventReceived", roomEvent =>
        {
            Hear(() => OnEvent(roomEvent));
            if (roomEvent.Sender == _ownJoin && roomEvent.Code is 1 or 2 or 4)
            {
                // One of its own, back from the room in the room's order: it was waited for.
                _calls.End();
            }
        });
        await _hub.StartAsync();
        await _hub.InvokeAsync<Welcome>("Connect", GameVersion, _id + "-1", Name);
    }

    /// <summary>Joins a random room of this size as the game does (or makes it); the snapshot comes before anything heard meanwhile.</summary>
    public async Task JoinRandomRoomAsync(int seats)
    {
        var options = new RoomOptions { MaxPlayers = seats, PlayerTtlMs = 60_000, EmptyRoomTtlMs = 0, IsVisible = true };
        var snapshot = await _hub!.InvokeAsync<RoomSnapshot>("JoinOrCreateRandomRoom", options);
        _ownJoin = snapshot.JoinNumber;
        _master = snapshot.MasterJoinNumber;
        _maxPlayers = snapshot.Options.MaxPlayers;
        _serverTimeAtJoin = snapshot.ServerTime;
        _joinedAt = _now;
        foreach (var player in snapshot.Players)
        {
            _players[player.JoinNumber] = player;
        }

        foreach (var (key, value) in snapshot.Properties)
        {
            _roomProperties[key] = value;
        }

        Call("SetPlayerProperties", new Dictionary<string, RoomValue> { ["Info"] = RoomValue.Of(_id) });
        CheckRoomFull();
    }

    /// <summary>Blocks until none of its calls or own events is on its way, or the time passes; whether none is.</summary>
    public bool WaitUntilQuiet(TimeSpan timeout) => _calls.WaitUntilQuiet(timeout);

    /// <summary>Its clock moves on by <paramref name="elapsed"/>: it takes what it heard, in order, and does what is due.</summary>
    public void Step(TimeSpan elapsed)
    {
        _now += elapsed;
        while (_inbox.TryDequeue(out var heard))
        {
            heard();
        }

        if (IsMaster && _turn == 0 && !_firstTurnSent && _fullAt is { } full && _now >= full + SeatingDelay
            && _players.Values.All(p => SeatOf(p.JoinNumber) > 0))
        {
            _firstTurnSent = true;
            StartTurn(1);
        }

        if (IsMaster && _nextTurnAt is { } next && _now >= next)
        {
            _nextTurnAt = TimeSpan.MaxValue;
            StartTurn(_turn + 1);
        }
    }

    /// <summary>
    /// Takes what it hears, with no time passing, until the condition holds or <paramref name="timeout"/> of real time
    /// has; whether it holds. What another player's call makes the room tell this client is on its way to it meanwhile.
    /// </summary>
    public bool HearUntil(Func<bool> condition, TimeSpan timeout)
    {
        var giveUp = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > giveUp)
            {
                return false;
            }

            Thread.Sleep(1);
            Step(TimeSpan.Zero);
        }

        return true;
    }

    /// <summary>The room seat of a join number, from its player property "PlayerNumber"; 0 when it has none.</summary>
    public int SeatOf(int joinNumber) =>
        joinNumber == _ownJoin ? _ownSeat
        : _players.TryGetValue(joinNumber, out var player) && player.Properties.TryGetValue("PlayerNumber", out var number) && number.Int is { } seat ? seat : 0;

    // Everything the room sends is taken on the client's own clock, at its next step; counted as it comes.
    private void Hear(Action heard)
    {
        _inbox.Enqueue(heard);
        Interlocked.Increment(ref _heard);
    }

    private long _heard;

    /// <summary>How many notifications the room has sent this client so far (every kind, in the order they came).</summary>
    public long Heard => Interlocked.Read(ref _heard);

    /// <summary>This client's connection, as the server names it.</summary>
    public string? ConnectionId => _hub?.ConnectionId;

    private void OnPlayerEntered(PlayerInfo player)
    {
        _players[player.JoinNumber] = player;
        CheckRoomFull();
    }

    // Once the room is full and no turn has begun, the seat number is the rank of the own join number among all places.
    private void CheckRoomFull()
    {
        if (_ownSeat != 0 || _players.Count < _maxPlayers || _roomProperties.ContainsKey("Turn"))
        {
            return;
        }

        _ownSeat = _players.Keys.Order().ToList().IndexOf(_ownJoin) + 1;
        _board = new PageBoard(_maxPlayers);
        _fullAt = _now;
        if (!_setsPlayerNumber)
        {
            return;
        }

        Call("SetPlayerProperties", new Dictionary<string, RoomValue> { ["PlayerNumber"] = RoomValue.Of(_ownSeat) });
    }

    private void OnPlayerLeft(int joinNumber)
    {
        int seat = SeatOf(joinNumber);
        _players.Remove(joinNumber);
        if (_board is { } board && seat > 0 && _turn > 0)
        {
            int before = board.InTurn;
            board.Leave(seat);
            AfterChange(before);
        }

        CheckTurnComplete();
    }

    private void OnPlayerActivity(int joinNumber, bool inactive)
    {
        if (_players.TryGetValue(joinNumber, out var player))
        {
            _players[joinNumber] = new PlayerInfo
            {
                JoinNumber = joinNumber, UserId = player.UserId, NickName = player.NickName, IsInactive = inactive, Properties = player.Properties,
            };
        }

        CheckTurnComplete();
    }

    private void OnMasterChanged(int joinNumber)
    {
        _master = joinNumber;
        CheckTurnComplete();
    }

    private void OnPlayerProperties(int joinNumber, Dictionary<string, RoomValue> changed)
    {
        if (!_players.TryGetValue(joinNumber, out var player))
        {
            return;
        }

        foreach (var (key, value) in changed)
        {
            if (value.IsNull)
            {
                player.Properties.Remove(key);
            }
            else
            {
                player.Properties[key] = value;
            }
        }

        if (changed.TryGetValue("PlayerNumber", out var number) && joinNumber != _ownJoin
            && number.Int != _players.Keys.Order().ToList().IndexOf(joinNumber) + 1)
        {
            Problems.Add($"join number {joinNumber} took seat {number} out of its rank");
        }
    }

    private void OnRoomProperties(Dictionary<string, RoomValue> changed)
    {
        foreach (var (key, value) in changed)
        {
            if (value.IsNull)
            {
                _roomProperties.Remove(key);
            }
            else
            {
                _roomProperties[key] = value;
            }
        }

        if (changed.TryGetValue("Turn", out var turn) && turn.Int is { } counter)
        {
            BeginTurn(counter);
        }
    }

    private void BeginTurn(int counter)
    {
        (_turn, _steps, _timedOut, _ownRunOver, _sentAtStep, _nextTurnAt) = (counter, 0, false, false, -1, null);
        _finishedTurn.Clear();
        if (_board is not { } board)
        {
            Problems.Add($"turn {counter} began before the room was full");
            return;
        }

        BoardsAtTurnStart[counter] = string.Join(" | ", Enumerable.Range(1, board.Seats).Select(seat =>
            $"{seat}:" + string.Join(",", Enumerable.Range(1, 4).Select(n => board.Token(seat, n)))));
        if (_roomProperties.TryGetValue("Board", out var roomBoard) && roomBoard.Bytes is { } bytes)
        {
            var theirs = PageBytes.ReadInt32s(bytes);
            var mine = PageBytes.ReadInt32s(board.ToBoardProperty());
            BoardsCompared++;
            if (!theirs.SequenceEqual(mine))
            {
                Problems.Add($"turn {counter}: the room's board [{string.Join(",", theirs)}] is not this client's [{string.Join(",", mine)}]");
            }
        }

        Act();
    }

    // Its own roll or choice, when its seat is in turn and the room has taken its last one.
    private void Act()
    {
        if (_board is not { IsOver: false } board || board.InTurn != _ownSeat || _ownRunOver || _timedOut || _sentAtStep == _steps)
        {
            return;
        }

        if (board.Roll == 0)
        {
            _sentAtStep = _steps;
            RollDie();
        }
        else if (board.Movable.Count > 1)
        {
            _sentAtStep = _steps;
            int number = board.BestChoice();
            RaiseToAll(2, PageBytes.Choice(number, board.Token(_ownSeat, number)));
        }
    }

    private void OnEvent(RoomEvent roomEvent)
    {
        if (_board is not { } board)
        {
            return;
        }

        var content = roomEvent.Content;
        int turn = content.TryGetValue("turn", out var t) && t.Int is { } n ? n : -1;
        int seat = SeatOf(roomEvent.Sender);
        switch (roomEvent.Code)
        {
            case 1 or 2:
                if (turn != _turn || _timedOut)
                {
                    return; // passed over: not of the turn in play, or after its time-out
                }

                // A roll is the room's draw: its face under "roll", of a known kind; a choice has its "move".
                int? value = roomEvent.Code == 1
                    ? content.TryGetValue("roll", out var roll) && roll.Int is >= 1 and <= 6 && content.TryGetValue("kind", out var kind) && kind.Int is >= 0 and <= 5 ? roll.Int : null
                    : content.TryGetValue("move", out var move) && move.Bytes is { } bytes ? PageBytes.ReadChoice(bytes) : null;
                if (seat != board.InTurn)
                {
                    Problems.Add($"event {roomEvent.Code} from join number {roomEvent.Sender} dropped: not in turn");
                    return;
                }

                if (value is not { } decoded)
                {
                    Problems.Add($"event {roomEvent.Code} from join number {roomEvent.Sender} does not decode");
                    return;
                }

                _steps++;
                int before = board.InTurn;
                bool taken = roomEvent.Code == 1 ? board.TryRoll(seat, decoded) : board.TryChoose(seat, decoded);
                if (!taken)
                {
                    Problems.Add($"turn {turn}: the rules refuse event {roomEvent.Code} ({decoded}) of seat {seat}");
                }

                AfterChange(before);
                break;
            case 4:
                int step = content.TryGetValue("step", out var s) && s.Int is { } k ? k : -1;
                if (turn != _turn || _timedOut || step != _steps || (roomEvent.Sender != _master && seat != board.InTurn))
                {
                    return;
                }

                _timedOut = true;
                int inTurn = board.InTurn;
                board.TimeOut();
                if (board.Left.Contains(inTurn))
                {
                    _outByTimeOuts.Add(_players.Keys.FirstOrDefault(j => SeatOf(j) == inTurn, _ownJoin));
                }

                AfterChange(inTurn);
                break;
            case 3:
                if (turn == _turn)
                {
                    _finishedTurn.Add(roomEvent.Sender);
                }

                CheckTurnComplete();
                break;
        }
    }

    // After a move, a time-out or a departure: the match is over, or this client's run of the turn is, or its seat goes on.
    private void AfterChange(int inTurnBefore)
    {
        if (_board is not { } board)
        {
            return;
        }

        if (board.Winner != 0)
        {
            ReportResult(board.Winner);
        }

        if (board.IsOver)
        {
            return;
        }

        if (board.InTurn != inTurnBefore && !_ownRunOver)
        {
            // The turn passed: this client's run of the room's turn is over.
            _ownRunOver = true;
            Call("RaiseEvent", 3, new Dictionary<string, RoomValue> { ["turn"] = RoomValue.Of(_turn), ["move"] = RoomValue.Null }, true);
            Call("SetRoomProperties", new Dictionary<string, RoomValue>
            {
                ["FToA" + _ownJoin.ToString(CultureInfo.InvariantCulture)] = RoomValue.Of(_turn),
            });
            _finishedTurn.Add(_ownJoin);
            CheckTurnComplete();
            return;
        }

        Act();
    }

    // On the master: every active player still in the match finished the turn, so the next begins a second later.
    private void CheckTurnComplete()
    {
        if (!IsMaster || _turn == 0 || _nextTurnAt is not null || _board is { IsOver: true })
        {
            return;
        }

        if (_players.Values.Where(p => !p.IsInactive && !_outByTimeOuts.Contains(p.JoinNumber)).All(p => _finishedTurn.Contains(p.JoinNumber)))
        {
            _nextTurnAt = _now + NextTurnDelay;
        }
    }

    private void StartTurn(int counter)
    {
        long serverTime = _serverTimeAtJoin + (long)(_now - _joinedAt).TotalMilliseconds;
        Call("SetRoomProperties", new Dictionary<string, RoomValue>
        {
            ["Turn"] = RoomValue.Of(counter),
            ["TStart"] = RoomValue.Of(serverTime),
            ["Board"] = RoomValue.Of(_board!.ToBoardProperty()),
        });
    }

    // A roll is asked of the room, which draws it and hands it to every player, this one too, as the dice event.
    private void RollDie()
    {
        var nonce = new byte[16];
        _die.NextBytes(nonce);
        _calls.Begin();
        CallWith("RollDie", [0, nonce, new Dictionary<string, RoomValue> { ["turn"] = RoomValue.Of(_turn) }], onFailure: _calls.End);
    }

    private void RaiseToAll(byte code, byte[] move)
    {
        // Waited for until it is back from the room, as well as until the call is answered.
        _calls.Begin();
        CallWith("RaiseEventToAll", [(int)code, new Dictionary<string, RoomValue> { ["turn"] = RoomValue.Of(_turn), ["move"] = RoomValue.Of(move) }, true],
            onFailure: _calls.End);
    }

    private void Call(string method, params object?[] arguments) => CallWith(method, arguments, onFailure: null);

    private void CallWith(string method, object?[] arguments, Action? onFailure)
    {
        _calls.Begin();
        _hub!.InvokeCoreAsync(method, arguments).ContinueWith(call =>
        {
            if (call.Exception is { } failure)
            {
                Hear(() => Problems.Add($"{method} was refused: {failure.InnerException?.Message}"));
                onFailure?.Invoke();
            }

            _calls.End();
        }, TaskScheduler.Default);
    }

    /// <summary>Whether this client won the match, once its winner is known.</summary>
    public bool? Won { get; private set; }

    // The winner is told to the server once, as soon as the board has one: the server counts the records from it.
    private void ReportResult(int winner)
    {
        if (Won is not null)
        {
            return;
        }

        Won = winner == _ownSeat;
        int winnerJoin = _players.Keys.FirstOrDefault(j => SeatOf(j) == winner, _ownJoin);
        Call("ReportResult", new[] { winnerJoin });
    }

    // A new record with its name: its counts start at 0, and only the server changes them.
    private async Task WriteRecordAsync()
    {
        var record = $"{{\"UserName\":\"{Name}\",\"AccessToken\":\"\",\"LoginType\":\"Guest\",\"TotalWinningHands\":0,\"TotalLoseHands\":0}}";
        using var answer = await _http.PutAsync(new Uri(_server, $"db/users/{_id}.json?auth={Uri.EscapeDataString(_token)}"),
            new StringContent(record, System.Text.Encoding.UTF8, "application/json"));
        answer.EnsureSuccessStatusCode();
    }

    public async ValueTask DisposeAsync()
    {
        if (_hub is not null)
        {
            await _hub.DisposeAsync();
        }

        _http.Dispose();
    }

    /// <summary>Its calls on their way; any thread.</summary>
    private sealed class Calls
    {
        private readonly Lock _gate = new();
        private readonly ManualResetEventSlim _quiet = new(initialState: true);
        private int _count;

        public void Begin()
        {
            lock (_gate)
            {
                if (_count++ == 0)
                {
                    _quiet.Reset();
                }
            }
        }

        public void End()
        {
            lock (_gate)
            {
                if (--_count == 0)
                {
                    _quiet.Set();
                }
            }
        }

        public bool WaitUntilQuiet(TimeSpan timeout) => _quiet.Wait(timeout);
    }
}
