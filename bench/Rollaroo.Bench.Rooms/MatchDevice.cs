using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Auth;

namespace Rollaroo.Bench.Rooms;

/// <summary>What one room's four devices share: the turn reached when a node was killed, to tell when the room is back.</summary>
internal sealed class MatchRoom(string name)
{
    public string Name { get; } = name;

    /// <summary>The furthest turn any of its devices had when the node was killed; -2 before the kill.</summary>
    public int TurnAtKill { get; set; } = -2;
}

/// <summary>
/// One device of a bench match: turns go round the room's four seats, the seat in turn raising its turn (cached, as
/// the game caches its rolls) a turn's time after it saw the one before. Every turn must reach every device once and
/// in order; what does not is counted. When its connection is lost it connects to the next node and calls
/// <c>RejoinRoom</c> as the game does (at once, then after 1, 2, 4 and 8 s, for a minute), and takes the turns it
/// missed from the snapshot's cached events. A turn whose call failed is raised again (its "try" counts up), unless
/// the cache shows it arrived.
/// </summary>
internal sealed class MatchDevice
{
    public const byte TurnCode = 3;
    private static readonly double[] Backoff = [0, 1, 2, 4, 8];
    private static readonly TimeSpan HeldPlace = TimeSpan.FromMinutes(1);

    private readonly object _gate = new();
    private readonly IReadOnlyList<int> _ports;
    private readonly string _token;
    private readonly Stopwatch _clock;
    private readonly MatchSettings _settings;
    private readonly HashSet<(int Turn, int Try)> _received = [];
    private readonly List<RoomEvent> _heldBack = [];
    private readonly Action<string> _anomaly;
    private HubConnection? _connection;
    private int _node;
    private bool _rejoining;
    private int _raising = -1;
    private int _raises;
    private int _tries;
    private bool _stopping;
    private TimeSpan _lastProgress;

    public MatchDevice(int index, MatchRoom room, IReadOnlyList<int> ports, TokenSigner signer, Stopwatch clock, MatchSettings settings, Action<string> anomaly)
    {
        Index = index;
        Room = room;
        Seat = index % LoadWorker.PlayersPerRoom;
        _ports = ports;
        _node = index % ports.Count;
        _clock = clock;
        _settings = settings;
        _anomaly = anomaly;
        _token = signer.Issue(User, TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds());
    }

    public int Index { get; }

    public MatchRoom Room { get; }

    public int Seat { get; }

    /// <summary>The last turn applied, in order.</summary>
    public int Seen { get; private set; } = -1;

    public bool Finished => Seen == _settings.Turns - 1;

    public bool GaveUp { get; private set; }

    public string GiveUpReason { get; private set; } = "";

    public int Duplicates { get; private set; }

    public int RetryDuplicates { get; private set; }

    public int Skipped { get; private set; }

    /// <summary>Of <see cref="Skipped"/>: before the kill, and those the cache's turns skipped on rejoining.</summary>
    public int SkippedBeforeKill { get; private set; }

    public int SkippedFromCache { get; private set; }

    public int Late { get; private set; }

    public int LateBeforeKill { get; private set; }

    public int Rejoins { get; private set; }

    public int FailedRaises { get; private set; }

    public TimeSpan LongestStall { get; private set; }

    public TimeSpan LongestStallBeforeKill { get; private set; }

    /// <summary>When the device first saw a turn past the room's turn at the kill.</summary>
    public TimeSpan? BackAt { get; private set; }

    private string User => $"match-{Room.Name}-{Seat}";

    public Task ConnectAsync(CancellationToken cancellationToken) => ConnectToAsync(Seat == 0 ? Enter.Create : Enter.Join, cancellationToken);

    /// <summary>Seat 0 begins the match.</summary>
    public void Begin(TimeSpan delay)
    {
        lock (_gate)
        {
            _lastProgress = _clock.Elapsed;
        }

        if (Seat == 0)
        {
            Raise(0, delay);
        }
    }

    /// <summary>The node was killed: the stalls from here on are the kill's.</summary>
    public void KillSeen()
    {
        lock (_gate)
        {
            LongestStallBeforeKill = LongestStall;
        }
    }

    public async Task StopAsync()
    {
        lock (_gate)
        {
            _stopping = true;
            // A device that never got to the end stalled from its last turn on.
            var stall = _clock.Elapsed - _lastProgress;
            LongestStall = !Finished && stall > LongestStall ? stall : LongestStall;
        }

        if (_connection is { } connection)
        {
            await connection.DisposeAsync();
        }
    }

    private enum Enter
    {
        Create,
        Join,
        Rejoin,
    }

    private async Task ConnectToAsync(Enter enter, CancellationToken cancellationToken)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri($"http://127.0.0.1:{_ports[_node]}{HubNames.Path}"), o =>
            {
                o.SkipNegotiation = true;
                o.Transports = HttpTransportType.WebSockets;
                o.AccessTokenProvider = () => Task.FromResult<string?>(_token);
            })
            .AddMessagePackProtocol()
            .Build();
        connection.ServerTimeout = TimeSpan.FromSeconds(30);
        connection.On<RoomEvent>(HubNames.EventReceived, Received);
        try
        {
            await connection.StartAsync(cancellationToken);
            await connection.InvokeAsync<Welcome>(HubNames.Connect, "bench", User + "-1", "", cancellationToken);
            var snapshot = enter switch
            {
                Enter.Create => await connection.InvokeAsync<RoomSnapshot>(HubNames.CreateRoom, Room.Name, RoomOptions.Code(LoadWorker.PlayersPerRoom), cancellationToken),
                Enter.Join => await connection.InvokeAsync<RoomSnapshot>(HubNames.JoinRoom, Room.Name, cancellationToken),
                _ => await connection.InvokeAsync<RoomSnapshot>(HubNames.RejoinRoom, Room.Name, cancellationToken),
            };
            connection.Closed += Lost;
            _connection = connection;
            if (enter == Enter.Rejoin)
            {
                CameBack(snapshot);
            }
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    private void Received(RoomEvent e)
    {
        lock (_gate)
        {
            if (_rejoining)
            {
                _heldBack.Add(e);
                return;
            }

            Apply(e, fromCache: false);
        }
    }

    /// <summary>Applies one turn event; one from the cache (or the device's own) may have come before. Under the lock.</summary>
    private void Apply(RoomEvent e, bool fromCache)
    {
        if (e.Code != TurnCode || e.Content.GetValueOrDefault("turn")?.Int is not { } turn || e.Content.GetValueOrDefault("try")?.Int is not { } attempt)
        {
            return;
        }

        var now = _clock.Elapsed;
        var firstTime = _received.Add((turn, attempt));
        if (turn <= Seen)
        {
            if (fromCache)
            {
                return;
            }

            if (!firstTime)
            {
                Duplicates++;
                _anomaly($"room {Room.Name} seat {Seat}: turn {turn} (try {attempt}) arrived again, at turn {Seen}");
            }
            else if (_received.Any(r => r.Turn == turn && r.Try != attempt))
            {
                RetryDuplicates++;
            }
            else
            {
                Late++;
                LateBeforeKill += Room.TurnAtKill < -1 ? 1 : 0;
                _anomaly($"room {Room.Name} seat {Seat}: turn {turn} arrived late, after turn {Seen}");
            }

            return;
        }

        // The device's own turn counts as had once raised: the next seat may answer it before the call returns here.
        var missing = turn - Seen - 1 - (_raising > Seen && _raising < turn ? 1 : 0);
        if (missing > 0)
        {
            Skipped += missing;
            SkippedBeforeKill += Room.TurnAtKill < -1 ? missing : 0;
            SkippedFromCache += fromCache ? missing : 0;
            _anomaly($"room {Room.Name} seat {Seat}: turn {turn} arrived after turn {Seen}{(fromCache ? " (from the cache on rejoining)" : "")}: {missing} missing");
        }

        Seen = turn;
        var stall = now - _lastProgress;
        LongestStall = stall > LongestStall ? stall : LongestStall;
        _lastProgress = now;
        if (Room.TurnAtKill >= -1 && turn > Room.TurnAtKill && BackAt is null)
        {
            BackAt = now;
        }

        if (turn + 1 < _settings.Turns && (turn + 1) % LoadWorker.PlayersPerRoom == Seat && _raising < turn + 1)
        {
            Raise(turn + 1, _settings.TurnTime);
        }
    }

    /// <summary>Raises the turn; a raise of it still running gives way to this one. Under the lock.</summary>
    private void Raise(int turn, TimeSpan after)
    {
        _raising = turn;
        _ = RaiseAsync(turn, after, ++_raises);
    }

    /// <summary>Raises the turn after the pause; again after a failed call while the connection holds, until it is seen.</summary>
    private async Task RaiseAsync(int turn, TimeSpan after, int raise)
    {
        await Task.Delay(after);
        while (_clock.Elapsed < _settings.Deadline)
        {
            HubConnection? connection;
            int attempt;
            lock (_gate)
            {
                if (Seen >= turn || GaveUp || _stopping || raise != _raises)
                {
                    return;
                }

                connection = _rejoining ? null : _connection;
                attempt = _tries++;
            }

            if (connection is null)
            {
                // Coming back: the rejoin raises the turn again if the cache does not have it.
                return;
            }

            var content = new Dictionary<string, RoomValue>
            {
                ["t"] = RoomValue.Of(Stopwatch.GetTimestamp()),
                ["turn"] = RoomValue.Of(turn),
                ["try"] = RoomValue.Of(attempt),
            };
            try
            {
                await connection.InvokeAsync(HubNames.RaiseEvent, TurnCode, content, true);
                lock (_gate)
                {
                    Apply(new RoomEvent { Code = TurnCode, Content = content }, fromCache: true);
                }

                return;
            }
            catch (Exception e) when (e is HubException or IOException or InvalidOperationException or TaskCanceledException)
            {
                lock (_gate)
                {
                    FailedRaises++;
                }

                await Task.Delay(TimeSpan.FromMilliseconds(500));
            }
        }
    }

    private Task Lost(Exception? error)
    {
        lock (_gate)
        {
            if (Finished || GaveUp || _stopping)
            {
                return Task.CompletedTask;
            }

            _rejoining = true;
        }

        _ = RejoinAsync();
        return Task.CompletedTask;
    }

    /// <summary>Round the other nodes, as the game goes round its list of servers, until back in the seat or the held place is over.</summary>
    private async Task RejoinAsync()
    {
        var lostAt = _clock.Elapsed;
        if (_connection is { } old)
        {
            _ = old.DisposeAsync().AsTask();
        }

        for (var attempt = 0; _clock.Elapsed - lostAt < HeldPlace; attempt++)
        {
            await Task.Delay(TimeSpan.FromSeconds(Backoff[Math.Min(attempt, Backoff.Length - 1)]));
            _node = (_node + 1) % _ports.Count;
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                await ConnectToAsync(Enter.Rejoin, timeout.Token);
                return;
            }
            catch (HubException e) when (e.Message.Contains(RoomErrors.NoPlaceHeld, StringComparison.Ordinal)
                                          || e.Message.Contains(RoomErrors.RoomNotFound, StringComparison.Ordinal))
            {
                GiveUp($"rejoin refused: {e.Message}");
                return;
            }
            catch (Exception)
            {
                // The node did not answer (the dead one, or busy): the next one after a while.
            }
        }

        GiveUp("no node took the rejoin within a minute");
    }

    private void GiveUp(string reason)
    {
        lock (_gate)
        {
            GaveUp = true;
            GiveUpReason = reason;
            _rejoining = false;
        }

        _anomaly($"room {Room.Name} seat {Seat}: gave up, {reason}");
    }

    /// <summary>Back in the seat: the missed turns from the cache, then what arrived meanwhile; then its own turn if it is due.</summary>
    private void CameBack(RoomSnapshot snapshot)
    {
        lock (_gate)
        {
            Rejoins++;
            _rejoining = false;
            foreach (var e in snapshot.CachedEvents.Concat(_heldBack))
            {
                Apply(e, fromCache: true);
            }

            _heldBack.Clear();
            var next = Seen + 1;
            if (next < _settings.Turns && next % LoadWorker.PlayersPerRoom == Seat)
            {
                Raise(next, TimeSpan.Zero);
            }
        }
    }
}

/// <summary>How a bench match goes: its turns, the time between them, and when a device stops trying.</summary>
internal sealed record MatchSettings(int Turns, TimeSpan TurnTime, TimeSpan Deadline);
