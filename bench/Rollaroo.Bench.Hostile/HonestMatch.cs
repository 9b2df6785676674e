using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Rollaroo.Rooms;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Bench.Hostile;

/// <summary>
/// Two honest players of one code room, each signed in as its device's guest, playing the match protocol as the
/// game does it: seat numbers, the master's turn counter and start time, the player in turn's die (cached), its
/// finish (cached) and its own finish key. Rolls come far faster than people roll; each one's time from the sender's
/// call to the other player's receipt is kept.
/// </summary>
internal sealed class HonestMatch : IAsyncDisposable
{
    private const byte DiceCode = 1;
    private const byte FinishedCode = 3;

    private readonly RoomClient[] _players;
    private readonly ConcurrentDictionary<(int Receiver, int Turn), TaskCompletionSource<long>> _arrivals = new();
    private readonly List<double> _rollMilliseconds = [];

    private HonestMatch(RoomClient[] players)
    {
        _players = players;
        for (var seat = 0; seat < players.Length; seat++)
        {
            var receiver = seat;
            players[seat].EventReceived += e =>
            {
                if (e.Code == DiceCode && e.Content.TryGetValue("turn", out var turn) && turn.Int is { } n)
                {
                    Arrival(receiver, n).TrySetResult(Stopwatch.GetTimestamp());
                }
            };
        }
    }

    public int Rolls => _rollMilliseconds.Count;

    /// <summary>Whether rolls count now: not while the code paths warm up, nor while the hostile process ends.</summary>
    public volatile bool Measuring;

    public int Lost { get; private set; }

    public static async Task<HonestMatch> StartAsync(Uri server)
    {
        using var http = new HttpClient();
        var players = new RoomClient[2];
        for (var seat = 0; seat < 2; seat++)
        {
            var device = $"honest-{seat + 1}";
            var token = await GuestSignIn.TokenAsync(http, server, device, $"the secret of {device}, kept on it");
            players[seat] = new RoomClient(server, () => Task.FromResult<string?>(token));
            await players[seat].ConnectAsync("0.5", device + "-1", device);
        }

        var match = new HonestMatch(players);
        var room = await players[0].CreateRoomAsync(null, RoomOptions.Code(2));
        await players[1].JoinRoomAsync(room.Name);
        for (var seat = 0; seat < 2; seat++)
        {
            await players[seat].SetPlayerPropertiesAsync(new Dictionary<string, RoomValue> { ["PlayerNumber"] = RoomValue.Of(seat + 1) });
        }

        return match;
    }

    /// <summary>Plays turn after turn, one every <paramref name="pace"/>, until told to stop.</summary>
    public async Task PlayAsync(TimeSpan pace, CancellationToken stop)
    {
        var move = RoomValue.Of(new byte[] { 6, 0, 0, 0 });
        using var timer = new PeriodicTimer(pace);
        for (var turn = 1; !stop.IsCancellationRequested; turn++)
        {
            var seat = (turn - 1) % 2;
            var other = 1 - seat;
            await _players[0].SetRoomPropertiesAsync(new Dictionary<string, RoomValue>
            {
                ["Turn"] = RoomValue.Of(turn),
                ["TStart"] = RoomValue.Of(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()),
            });
            var content = new Dictionary<string, RoomValue> { ["turn"] = RoomValue.Of(turn), ["move"] = move };
            var sent = Stopwatch.GetTimestamp();
            try
            {
                await _players[seat].RaiseEventAsync(DiceCode, content, addToCache: true);
            }
            catch (RoomException refused)
            {
                // A server whose store is full refuses the honest roll too; the match cannot go on as the game plays it.
                Refusals.Add(refused.Code);
                await WaitAsync(timer, stop);
                continue;
            }

            var arrival = Arrival(other, turn).Task;
            var measured = Measuring;
            if (await Task.WhenAny(arrival, Task.Delay(TimeSpan.FromSeconds(5))) == arrival)
            {
                if (measured)
                {
                    _rollMilliseconds.Add(Stopwatch.GetElapsedTime(sent, arrival.Result).TotalMilliseconds);
                }
            }
            else
            {
                Lost++;
            }

            _arrivals.TryRemove((other, turn), out _);
            try
            {
                await _players[seat].RaiseEventAsync(FinishedCode, content, addToCache: true);
                // Join numbers are 1 and 2, in seat order: each player's finish key is its own.
                await _players[seat].SetRoomPropertiesAsync(new Dictionary<string, RoomValue>
                {
                    ["FToA" + (seat + 1).ToString(CultureInfo.InvariantCulture)] = RoomValue.Of(turn),
                });
            }
            catch (RoomException refused)
            {
                Refusals.Add(refused.Code);
            }

            await WaitAsync(timer, stop);
        }
    }

    /// <summary>The codes of the honest calls the server refused, one a call.</summary>
    public List<string> Refusals { get; } = [];

    private static async Task WaitAsync(PeriodicTimer timer, CancellationToken stop)
    {
        try
        {
            await timer.WaitForNextTickAsync(stop);
        }
        catch (OperationCanceledException)
        {
        }
    }

    public double Percentile(double percent)
    {
        if (_rollMilliseconds.Count == 0)
        {
            return double.NaN;
        }

        var sorted = _rollMilliseconds.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Count * percent / 100) - 1, 0, sorted.Count - 1)];
    }

    public double Max => _rollMilliseconds.Count == 0 ? double.NaN : _rollMilliseconds.Max();

    public async ValueTask DisposeAsync()
    {
        foreach (var player in _players)
        {
            await player.DisposeAsync();
        }
    }

    private TaskCompletionSource<long> Arrival(int receiver, int turn) =>
        _arrivals.GetOrAdd((receiver, turn), _ => new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously));
}
