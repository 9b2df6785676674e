using System.Diagnostics;
using Rollaroo.Game.Match;

namespace Rollaroo.Bench.Online;

/// <summary>
/// One four-device online match, from the splash screen through random matchmaking to the result
/// and back home, stepped a frame at a time by the one worker thread that owns it. Each device plays
/// its own seat as a person would: the die when it may be pressed, the last movable token when there
/// is a choice. On the way the match checks that every device sees the same board at every turn
/// start, and times each roll from the press on the device in turn until every device applied it.
/// </summary>
internal sealed class OnlineMatch
{
    public const int Devices = 4;

    /// <summary>Frames one match may take at most, whatever happens (a match takes some tens of thousands).</summary>
    public const long FrameLimit = 2_000_000;

    private readonly BenchDevice[] _devices = new BenchDevice[Devices];
    private readonly Matchmaking _matchmaking;
    private readonly Findings _findings;
    private readonly TimeSpan _patience;
    private readonly IEnumerator<bool> _script;

    // At each turn start, each device's board by room seat.
    private readonly Dictionary<int, string?[]> _boards = [];

    // Each roll by (turn, its number within the turn), until every device applied it.
    private readonly Dictionary<(int Turn, int Roll), Roll> _rolls = [];
    private readonly int[] _rollsThisTurn = new int[Devices];
    private readonly int[] _rollTurn = new int[Devices];

    private long _lastProgress = Stopwatch.GetTimestamp();
    private long _frames;

    // Devices taken out of the match by their player's third time-out: they play no more and see no result.
    private readonly bool[] _out = new bool[Devices];
    private readonly double _speed;
    private readonly long _startedAt = Stopwatch.GetTimestamp();
    private long _ticket = -1;
    private bool _holdsTurn;
    private bool _desynchronised;
    private bool _troubled;
    // When each roll was pressed, by (turn, its number within the turn), until a device applies it.
    private readonly Dictionary<(int Turn, int Roll), long> _presses = [];
    private int _lastTurn;
    private string _phase = "launching";

    /// <param name="speed">How many times faster than real time the devices' clocks may run at most; 0 for as fast as they can.</param>
    public OnlineMatch(int number, Uri server, Matchmaking matchmaking, Findings findings, TimeSpan patience, TimeSpan maxDelay, double speed)
    {
        _speed = speed;
        Number = number;
        _matchmaking = matchmaking;
        _findings = findings;
        _patience = patience;
        for (int i = 0; i < Devices; i++)
        {
            var device = new BenchDevice(FirstSeed + i, i + 1, server, maxDelay);
            int index = i;
            device.DieApplied = _ => OnDieApplied(index);
            device.TurnBegins = (_, turn) => OnTurnBegins(index, turn);
            _devices[i] = device;
        }

        _script = Script().GetEnumerator();
    }

    public int Number { get; }

    /// <summary>The seeds of the four devices are this and the three after it.</summary>
    public int FirstSeed => Number * Devices + 1;

    public bool Completed { get; private set; }

    /// <summary>The last step ticked the devices (a paced match may skip a step).</summary>
    public bool Ticked { get; private set; }

    /// <summary>One step of the match's script, then one frame on each device; false once the match is over.</summary>
    public bool Step()
    {
        // A paced match waits while its devices' clocks are ahead of real time times its speed.
        Ticked = false;
        if (_speed > 0 && _frames * BenchDevice.Frame > Stopwatch.GetElapsedTime(_startedAt).TotalSeconds * _speed)
        {
            return true;
        }

        if (Stopwatch.GetElapsedTime(_lastProgress) > _patience || ++_frames > FrameLimit)
        {
            Troubled();
            _findings.Stall($"match {Number} (seeds {FirstSeed}-{FirstSeed + Devices - 1}) stalled while {_phase} at turn {_lastTurn}, "
                + $"{Stopwatch.GetElapsedTime(_lastProgress).TotalSeconds:F0} s without progress, after {_frames} frames:\n" + Describe());
            return false;
        }

        if (!_script.MoveNext())
        {
            return false;
        }

        foreach (var device in _devices)
        {
            device.Tick();
        }

        Ticked = true;
        return true;
    }

    /// <summary>Ends the match where it is: gives up its place in the matchmaking and closes the devices' connections.</summary>
    public IEnumerable<Task> Close()
    {
        if (_ticket >= 0 && _holdsTurn)
        {
            _matchmaking.Done(_ticket);
            _holdsTurn = false;
        }
        else if (_ticket >= 0 && !_matchmaking.IsTurn(_ticket) && _phase == "waiting for its turn at matchmaking")
        {
            _matchmaking.Withdraw(_ticket);
        }

        _findings.DeviceLoggedErrors(_devices.Sum(d => d.Log.Errors));
        return [.. _devices.Select(d => d.CloseAsync())];
    }

    /// <summary>The match as each of its devices saw it last.</summary>
    public string Describe() => string.Join("\n", _devices.Select((d, i) =>
        $"  device {i + 1}: {d.Describe()}\n" + string.Join("\n", d.Log.Lines.Select(line => "      " + line))));

    private IEnumerable<bool> Script()
    {
        foreach (var device in _devices)
        {
            device.Start();
        }

        yield return true;
        yield return true;
        foreach (var frame in TapOnEach("Play as Guest"))
        {
            yield return frame;
        }

        Progress("connecting");
        while (!_devices.All(d => d.IsConnected))
        {
            yield return true;
        }

        foreach (var frame in TapOnEach("Play Online"))
        {
            yield return frame;
        }

        // Random matchmaking, one match at a time.
        Progress("waiting for its turn at matchmaking");
        _ticket = _matchmaking.Take();
        while (true)
        {
            _matchmaking.SkipWithdrawn();
            if (_matchmaking.IsTurn(_ticket))
            {
                break;
            }

            // Waiting in the queue is not this match stalling: whoever holds the turn has its own patience.
            Progress("waiting for its turn at matchmaking");
            yield return true;
        }

        _holdsTurn = true;
        Progress("joining a room");
        foreach (var frame in TapOnEach("4 Players"))
        {
            yield return frame;
        }

        while (!_devices.All(d => d.Room is not null))
        {
            yield return true;
        }

        _matchmaking.Done(_ticket);
        _holdsTurn = false;
        var rooms = _devices.Select(d => d.Room!.Name).Distinct().ToList();
        if (rooms.Count != 1)
        {
            _findings.MixedRoom($"match {Number} (seeds {FirstSeed}-{FirstSeed + Devices - 1}): its devices joined different rooms {string.Join(", ", rooms)}");
            yield break;
        }

        Progress("waiting for turn 1");
        while (!_devices.All(AtTurnOne))
        {
            yield return true;
        }

        Progress("playing");
        while (!InMatch.All(i => _devices[i].TopPanel == "WinningScreen"))
        {
            for (int i = 0; i < Devices; i++)
            {
                if (!_out[i] && _devices[i].Room is null && _devices[i].Log.Lines.Any(line => line.EndsWith("EndGame", StringComparison.Ordinal)))
                {
                    TakeOut(i);
                }
                else if (!_out[i])
                {
                    Play(i);
                }
            }

            yield return true;
        }

        // The result screen fills in over its first frames.
        Progress("showing the result");
        for (int i = 0; i < 10; i++)
        {
            yield return true;
        }

        var headlines = InMatch.Select(i => _devices[i].Headline).ToList();
        if (headlines.Count(h => h == "YOU WIN") != 1 || headlines.Count(h => h == "YOU LOSE") != headlines.Count - 1)
        {
            _findings.ResultDisagrees($"match {Number} (seeds {FirstSeed}-{FirstSeed + Devices - 1}) ended with the headlines [{string.Join(", ", headlines)}]");
        }

        CheckLeftovers();
        Progress("going home");
        foreach (var frame in TapOnEach("Home", InMatch))
        {
            yield return frame;
        }

        while (!_devices.All(d => d.Room is null && d.PanelCount == 0))
        {
            yield return true;
        }

        Completed = true;
    }

    /// <summary>Taps the labelled button on each device as soon as it shows, then lets a few frames pass.</summary>
    private IEnumerable<bool> TapOnEach(string label, IEnumerable<int>? only = null)
    {
        Progress($"tapping '{label}'");
        var tapped = new bool[Devices];
        if (only is not null)
        {
            Array.Fill(tapped, true);
            foreach (int i in only)
            {
                tapped[i] = false;
            }
        }

        while (true)
        {
            for (int i = 0; i < Devices; i++)
            {
                tapped[i] = tapped[i] || _devices[i].Tap(label);
            }

            if (tapped.All(t => t))
            {
                break;
            }

            yield return true;
        }

        for (int i = 0; i < 3; i++)
        {
            yield return true;
        }
    }

    private static bool AtTurnOne(BenchDevice device) =>
        device.Multiplayer is { IsGameRunning: true } && device.TopPanel == "Gameplay" && device.PanelCount == 1
        && device.Room?.IntProperty(Rollaroo.Game.Online.RoomKeys.TurnKey) == 1;

    // What a player does: press the own die when it may be pressed, and pick a token when there is a choice.
    private void Play(int index)
    {
        var device = _devices[index];
        if (device.Match is not { } board || device.Online is not { } online || online.IsGameOver)
        {
            return;
        }

        if (board.Dices[0].Interactable && board.PlayerTurn == Player.Player1 && board.Roll == 0)
        {
            int turn = device.Driver?.CurrentTurn ?? 0;
            _presses[(turn, (_rollTurn[index] == turn ? _rollsThisTurn[index] : 0) + 1)] = Stopwatch.GetTimestamp();
            online.RollOwnDie();
        }
        else if (board.PlayerTurn == Player.Player1 && board.Roll != 0 && !board.RollTaken
                 && board.MovableTokens.Count > 1)
        {
            online.TapOwnToken(board.MovableTokens[^1]);
        }
    }

    private void OnTurnBegins(int index, int turn)
    {
        _lastTurn = Math.Max(_lastTurn, turn);
        Progress(_phase);
        if (!_boards.TryGetValue(turn, out var views))
        {
            _boards[turn] = views = new string?[Devices];
        }

        views[index] = _devices[index].BoardByRoomSeat();
        _inMatchAt.TryAdd(turn, [.. InMatch]);

        // The master begins a turn only when every device finished the one before, so by now every
        // device has seen the earlier turns begin.
        foreach (var earlier in _boards.Keys.Where(t => t < turn).ToList())
        {
            Compare(earlier);
        }

        if (views.All(v => v is not null))
        {
            Compare(turn);
        }
    }

    private void Compare(int turn)
    {
        var views = _boards[turn];
        _boards.Remove(turn);

        // A device taken out of the match by its time-outs before the turn began has no board for it.
        var expected = _inMatchAt.Remove(turn, out var inMatch) ? inMatch.Where(i => !_out[i] || views[i] is not null).ToArray() : InMatch.ToArray();
        bool agree = expected.All(i => views[i] is not null) && expected.Select(i => views[i]).Distinct().Count() == 1
            && views.Where(v => v is not null).Distinct().Count() == 1;
        if (agree || _desynchronised)
        {
            return;
        }

        _desynchronised = true;
        Troubled();
        _findings.Desync($"match {Number} (seeds {FirstSeed}-{FirstSeed + Devices - 1}): the devices saw different boards at the start of turn {turn} "
            + "(room seat: path index of tokens 1 to 4):\n"
            + string.Join("\n", views.Select((v, i) => $"  device {i + 1} (seed {FirstSeed + i}): {v ?? "did not see the turn begin"}"))
            + "\n" + Describe());
    }

    private void OnDieApplied(int index)
    {
        int turn = _devices[index].Driver?.CurrentTurn ?? 0;
        if (_rollTurn[index] != turn)
        {
            _rollTurn[index] = turn;
            _rollsThisTurn[index] = 0;
        }

        var key = (turn, ++_rollsThisTurn[index]);
        long now = Stopwatch.GetTimestamp();
        if (!_rolls.TryGetValue(key, out var roll))
        {
            // Every device, the one in turn too, applies a roll when the room hands it back.
            _rolls[key] = roll = new Roll(_presses.Remove(key, out long pressed) ? pressed : 0);
        }

        roll.Applied++;
        roll.LastApplied = now;
        if (roll.Applied >= InMatch.Count())
        {
            _rolls.Remove(key);
            if (roll.Pressed != 0)
            {
                _findings.RollLatency.Add(Stopwatch.GetElapsedTime(roll.Pressed, roll.LastApplied));
            }
        }
    }

    private readonly Dictionary<int, int[]> _inMatchAt = [];

    private IEnumerable<int> InMatch => Enumerable.Range(0, Devices).Where(i => !_out[i]);

    // Every device agreed on the player's third time-out: the device left the room and is home.
    private void TakeOut(int index)
    {
        _out[index] = true;
        _findings.DeviceTimedOut();
        Progress(_phase);
        foreach (var key in _rolls.Where(r => r.Value.Applied >= InMatch.Count()).Select(r => r.Key).ToList())
        {
            _rolls.Remove(key);
        }
    }

    // After the result: every turn begun was seen by every device, and every roll applied by all.
    private void CheckLeftovers()
    {
        foreach (var turn in _boards.Keys.Where(t => t < _lastTurn).ToList())
        {
            Compare(turn);
        }

        int missing = _rolls.Count(r => r.Value.Pressed != 0);
        if (missing > 0)
        {
            _findings.RollNotEverywhere(missing);
        }
    }

    private void Troubled()
    {
        if (!_troubled)
        {
            _troubled = true;
            _findings.MatchTroubled();
        }
    }

    private void Progress(string phase)
    {
        _phase = phase;
        _lastProgress = Stopwatch.GetTimestamp();
    }

    private sealed class Roll(long pressed)
    {
        public long Pressed { get; } = pressed;

        public int Applied { get; set; }

        public long LastApplied { get; set; }
    }
}
