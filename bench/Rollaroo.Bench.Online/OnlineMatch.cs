using System.Diagnostics;
using Rollaroo.Game.Match;

namespace Rollaroo.Bench.Online;

/// <summary>
/// One online match of two or four devices, from the splash screen through random matchmaking to the
/// result and back home, stepped a frame at a time by the one worker thread that owns it. Each device
/// plays its own seat as a person would: the die when it may be pressed, the last movable token when
/// there is a choice. On the way the match checks that every device sees the same board at every turn
/// start, and times each roll from the press on the device in turn until every device applied it.
/// With a <see cref="CutPlan"/>, each device reaches the server through a link of its own that is cut
/// once for a while during the match: the device is to get back into its seat and play on.
/// </summary>
internal sealed class OnlineMatch
{
    /// <summary>Seeds each match has (its devices take the first of them): as many as the most seats.</summary>
    public const int Devices = 4;

    /// <summary>Frames one match may take at most, whatever happens (a match takes some tens of thousands).</summary>
    public const long FrameLimit = 2_000_000;

    private readonly int _seats;
    private readonly BenchDevice[] _devices;
    private readonly CutPlan? _cuts;
    private readonly CuttableLink?[] _links;

    // Each device's cut: the frame it is due (0 before its turn came), the turn it began in (-1 before), the frame it ends,
    // whether it is over; whether the device is getting back into its seat, and the first turn it saw begin once back.
    private readonly long[] _cutDueAt;
    private readonly int[] _cutAtTurn;
    private readonly long[] _cutEndsAt;
    private readonly bool[] _cutOver;
    private readonly bool[] _rejoining;
    private readonly bool[] _backPending;
    private readonly int[] _backAtTurn;

    // When the latest turn began, on the match's clock (its frames) and the wall clock.
    private long _turnBeganAtFrame = -1;
    private long _turnBeganAt;

    // The board every device agreed on at each turn compared: a view that comes after is held to it.
    private readonly Dictionary<int, string> _settled = [];
    private readonly Matchmaking _matchmaking;
    private readonly Findings _findings;
    private readonly TimeSpan _patience;
    private readonly IEnumerator<bool> _script;

    // At each turn start, each device's board by room seat.
    private readonly Dictionary<int, string?[]> _boards = [];

    // Each roll by (turn, its number within the turn), until every device applied it.
    private readonly Dictionary<(int Turn, int Roll), Roll> _rolls = [];
    private readonly int[] _rollsThisTurn;
    private readonly int[] _rollTurn;

    private long _lastProgress = Stopwatch.GetTimestamp();
    private long _frames;

    // Devices taken out of the match by their player's third time-out: they play no more and see no result.
    private readonly bool[] _out;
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
    /// <param name="seats">2 or 4: the devices of the match, and the room they ask for.</param>
    /// <param name="cuts">When each device's connection is cut; null for never.</param>
    /// <param name="debugLog">The devices keep their debug lines, for the reports.</param>
    public OnlineMatch(int number, Uri server, Matchmaking matchmaking, Findings findings, TimeSpan patience, TimeSpan maxDelay, double speed,
        int seats = Devices, CutPlan? cuts = null, bool debugLog = false)
    {
        _speed = speed;
        Number = number;
        _matchmaking = matchmaking;
        _findings = findings;
        _patience = patience;
        _seats = seats;
        _cuts = cuts;
        _devices = new BenchDevice[seats];
        _links = new CuttableLink?[seats];
        _cutDueAt = new long[seats];
        _cutAtTurn = [.. Enumerable.Repeat(-1, seats)];
        _cutEndsAt = new long[seats];
        _cutOver = new bool[seats];
        _rejoining = new bool[seats];
        _backPending = new bool[seats];
        _backAtTurn = [.. Enumerable.Repeat(int.MaxValue, seats)];
        _out = new bool[seats];
        _rollsThisTurn = new int[seats];
        _rollTurn = new int[seats];
        for (int i = 0; i < seats; i++)
        {
            _links[i] = cuts is null ? null : new CuttableLink(server);
            var device = new BenchDevice(FirstSeed + i, i + 1, _links[i]?.Address ?? server, maxDelay, debugLog);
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

    public int LastSeed => FirstSeed + _seats - 1;

    public int Seats => _seats;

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
            _findings.Stall($"match {Number} (seeds {FirstSeed}-{LastSeed}) stalled while {_phase} at turn {_lastTurn}, "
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
        return [.. _devices.Select(d => d.CloseAsync()), .. _links.OfType<CuttableLink>().Select(async link =>
        {
            await Task.Yield();
            await link.DisposeAsync();
        })];
    }

    /// <summary>The match as each of its devices saw it last.</summary>
    public string Describe() => string.Join("\n", _devices.Select((d, i) =>
        $"  device {i + 1}: {d.Describe()}{CutNote(i)}\n" + string.Join("\n", d.Log.Lines.Select(line => "      " + line))));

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
        foreach (var frame in TapOnEach(_seats == 4 ? "4 Players" : "2 Players"))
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
            _findings.MixedRoom($"match {Number} (seeds {FirstSeed}-{LastSeed}): its devices joined different rooms {string.Join(", ", rooms)}");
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
            CutAndRestore();
            for (int i = 0; i < _seats; i++)
            {
                if (!_out[i] && _devices[i].Room is null && _devices[i].Log.Lines.Any(line => line.EndsWith("EndGame", StringComparison.Ordinal)))
                {
                    TakeOut(i);
                }
                else if (!_out[i] && _cutAtTurn[i] >= 0 && !_rejoining[i] && _devices[i].Room is null && _devices[i].PanelCount == 0)
                {
                    // Cut off, and home again without its seat: the match is over for this device.
                    _findings.SeatLost($"match {Number} (seeds {FirstSeed}-{LastSeed}): device {i + 1} (seed {FirstSeed + i}) lost its seat "
                        + $"after its cut at turn {_cutAtTurn[i]}:\n" + Describe());
                    Troubled();
                    TakeOut(i, timedOut: false);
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
            _findings.ResultDisagrees($"match {Number} (seeds {FirstSeed}-{LastSeed}) ended with the headlines [{string.Join(", ", headlines)}]");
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
        var tapped = new bool[_seats];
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
            for (int i = 0; i < _seats; i++)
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
        if (turn > _lastTurn)
        {
            TurnStarted();
        }

        _lastTurn = Math.Max(_lastTurn, turn);
        Progress(_phase);

        // Back in its seat, the device begins the turn in play again and replays it from its start.
        WatchReturn(index);
        if (_backPending[index])
        {
            _backPending[index] = false;
            _backAtTurn[index] = turn;
        }

        _rollTurn[index] = turn;
        _rollsThisTurn[index] = 0;

        string view = _devices[index].BoardByRoomSeat(_seats);
        if (_settled.TryGetValue(turn, out var agreed))
        {
            // The others compared this turn already: a device back from a cut may see it begin late, and must agree too.
            if (view != agreed && !_desynchronised)
            {
                _desynchronised = true;
                Troubled();
                _findings.Desync($"match {Number} (seeds {FirstSeed}-{LastSeed}): device {index + 1} (seed {FirstSeed + index}) saw turn {turn} "
                    + $"begin late, on another board:\n  agreed: {agreed}\n  device: {view}\n" + Describe());
            }

            return;
        }

        if (!_boards.TryGetValue(turn, out var views))
        {
            _boards[turn] = views = new string?[_seats];
        }

        views[index] = view;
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

        // A device taken out of the match by its time-outs before the turn began has no board for it, nor has one that
        // was cut off when the turn began and not back yet.
        var expected = (_inMatchAt.Remove(turn, out var inMatch) ? inMatch.Where(i => !_out[i] || views[i] is not null) : InMatch)
            .Where(i => views[i] is not null || !WasAway(i, turn)).ToArray();
        var seen = views.Where(v => v is not null).Distinct().ToList();
        bool agree = expected.All(i => views[i] is not null) && seen.Count == 1;
        if (seen.Count == 1)
        {
            _settled[turn] = seen[0]!;
        }

        if (agree || _desynchronised)
        {
            return;
        }

        _desynchronised = true;
        Troubled();
        _findings.Desync($"match {Number} (seeds {FirstSeed}-{LastSeed}): the devices saw different boards at the start of turn {turn} "
            + "(room seat: path index of tokens 1 to 4):\n"
            + string.Join("\n", views.Select((v, i) => $"  device {i + 1} (seed {FirstSeed + i}): {v ?? "did not see the turn begin"}"))
            + "\n" + Describe());
    }

    // Cuts each device's link when its moment comes, and restores it when the cut has lasted; sees each device get back in.
    private void CutAndRestore()
    {
        if (_cuts is null)
        {
            return;
        }

        for (int i = 0; i < _seats; i++)
        {
            if (_links[i] is not { } link || _out[i])
            {
                continue;
            }

            var device = _devices[i];
            if (!_cutOver[i] && !link.IsCut)
            {
                if (_cutDueAt[i] == 0 && (device.Driver?.CurrentTurn ?? 0) >= _cuts.Turn(i))
                {
                    _cutDueAt[i] = _frames + _cuts.FramesIn(i);
                }

                if (_cutDueAt[i] > 0 && _frames >= _cutDueAt[i])
                {
                    link.Cut();
                    _cutAtTurn[i] = _lastTurn;
                    _cutEndsAt[i] = _frames + _cuts.LengthFrames;
                    _findings.CutMade();
                }
            }
            else if (link.IsCut && _frames >= _cutEndsAt[i])
            {
                link.Restore();
                _cutOver[i] = true;
            }

            if (device.Multiplayer?.IsRejoining == true)
            {
                _rejoining[i] = true;
            }

            WatchReturn(i);
        }
    }

    // A device seen getting back into its seat that is no longer at it: back in the room, or out for good.
    private void WatchReturn(int index)
    {
        if (_rejoining[index] && _devices[index].Multiplayer?.IsRejoining != true)
        {
            _rejoining[index] = false;
            if (_devices[index].Room is not null)
            {
                _findings.Rejoined();
                _backPending[index] = true;
            }
        }
    }

    // Cut off when the turn began, and not back in its seat by then: the device cannot have seen it begin.
    private bool WasAway(int index, int turn) => _cutAtTurn[index] >= 0 && turn >= _cutAtTurn[index] && turn < _backAtTurn[index];

    // A turn no device had seen begin: how long the match went without one.
    private void TurnStarted()
    {
        long now = Stopwatch.GetTimestamp();
        if (_turnBeganAtFrame >= 0)
        {

            _findings.TurnGap(TimeSpan.FromSeconds((_frames - _turnBeganAtFrame) * BenchDevice.Frame), Stopwatch.GetElapsedTime(_turnBeganAt, now),
                $"match {Number} (seeds {FirstSeed}-{LastSeed}) at turn {_lastTurn + 1}");
        }

        _turnBeganAtFrame = _frames;
        _turnBeganAt = now;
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

            // A device cut off and not back yet takes the match up where the room has it: the roll may be behind it already.
            for (int i = 0; i < _seats; i++)
            {
                roll.Absent |= _cutAtTurn[i] >= 0 && _backAtTurn[i] == int.MaxValue ? 1 << i : 0;
            }
        }

        roll.AppliedBy |= 1 << index;
        roll.LastApplied = now;
        if (AppliedEverywhere(key.Item1, roll))
        {
            _rolls.Remove(key);
            if (roll.Pressed != 0)
            {
                _findings.RollLatency.Add(Stopwatch.GetElapsedTime(roll.Pressed, roll.LastApplied));
            }
        }
    }

    private readonly Dictionary<int, int[]> _inMatchAt = [];

    // Every device in the match applied the roll, but for one that was cut off when it came or during its turn: the room's
    // board brings that one up to date.
    private bool AppliedEverywhere(int turn, Roll roll) =>
        InMatch.All(i => ((roll.AppliedBy | roll.Absent) & (1 << i)) != 0 || WasAway(i, turn));

    private IEnumerable<int> InMatch => Enumerable.Range(0, _seats).Where(i => !_out[i]);

    // Every device agreed on the player's third time-out: the device left the room and is home.
    private void TakeOut(int index, bool timedOut = true)
    {
        _out[index] = true;
        if (timedOut)
        {
            _findings.DeviceTimedOut();
        }

        Progress(_phase);
        foreach (var key in _rolls.Where(r => AppliedEverywhere(r.Key.Turn, r.Value)).Select(r => r.Key).ToList())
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

        var missing = _rolls.Where(r => r.Value.Pressed != 0 && !AppliedEverywhere(r.Key.Turn, r.Value)).ToList();
        if (missing.Count > 0)
        {
            _findings.RollNotEverywhere(missing.Count, $"match {Number} (seeds {FirstSeed}-{LastSeed}): rolls not applied everywhere "
                + string.Join(", ", missing.Select(r => $"turn {r.Key.Turn} roll {r.Key.Roll} applied by [{string.Join(",", InMatch.Where(i => (r.Value.AppliedBy & (1 << i)) != 0).Select(i => i + 1))}]"))
                + ":\n" + Describe());
        }
    }

    private string CutNote(int index) => _links[index] is not { } link ? ""
        : $"; link {(link.IsCut ? "cut" : "up")}, cut at turn {_cutAtTurn[index]}, back at turn {(_backAtTurn[index] == int.MaxValue ? "-" : _backAtTurn[index])}"
          + $", rejoining {_rejoining[index]}";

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

        /// <summary>The devices that applied it, a bit each.</summary>
        public int AppliedBy { get; set; }

        /// <summary>The devices cut off and not back when the first device applied it.</summary>
        public int Absent { get; set; }

        public long LastApplied { get; set; }
    }
}
