namespace Rollaroo.Game.Match;

/// <summary>
/// One match of Ludo, whole: the rules' state (every token, the seat in turn, the roll and its phase),
/// the seat table, the mode, the finishing order and the result. Its operations are the only way to
/// change it; each checks that the seat may act and refuses otherwise, and what happens is told
/// through its events. It needs no world, no clock and no drawing: a board shows it, a computer seat
/// or a person or the room feeds it, and a test or a bench plays it to its end on its own.
/// A move lands at once here; walking the token there is for the board that shows it.
/// </summary>
public sealed class Match
{
    public const int TimeOutsBeforeLeaving = 3;

    private readonly MatchSeat[] _seats;
    private readonly List<Player> _order = [];
    private readonly List<int> _movable = [];

    // The seats that left, the first to go first: they take the last places.
    private readonly List<Player> _leftInOrder = [];

    // Against the computer the user chose to play on after the first finisher: the match ends as pass and play does.
    private bool _playingOn;

    /// <param name="kinds">The kind of each of the four seats, seat 1 first; absent seats stay out of the match.</param>
    /// <param name="names">The name of each seat, seat 1 first, or null for "Player N" (N counting the seats in play).</param>
    /// <param name="first">The seat that opens the match; the first seat in play unless given.</param>
    public Match(MatchMode mode, IReadOnlyList<SeatKind> kinds, IReadOnlyList<string>? names = null, Player? first = null)
    {
        if (kinds.Count != Seats.Count)
        {
            throw new ArgumentException($"A match has {Seats.Count} seats; {kinds.Count} kinds were given.", nameof(kinds));
        }

        Mode = mode;
        _seats = [.. Seats.All.Select(seat => new MatchSeat(seat, kinds[(int)seat], names?[(int)seat] ?? DefaultName(kinds, seat)))];
        if (SeatsInPlay.Count < 2)
        {
            throw new ArgumentException("A match needs at least two seats.", nameof(kinds));
        }

        foreach (var seat in _seats)
        {
            State.SetOut(seat.Seat, seat.Kind == SeatKind.Absent);
        }

        State.Turn = first is { } opening && SeatsInPlay.Contains(opening) ? opening : SeatsInPlay[0];
    }

    /// <summary>The tokens, the seat in turn, the roll and its phase, who is out and who finished.</summary>
    public MatchState State { get; } = new();

    public MatchMode Mode { get; }

    /// <summary>How well this match's computer seats play; Normal unless the seat selection chose otherwise.</summary>
    public ComputerLevel ComputerLevel { get; init; } = ComputerLevel.Normal;

    /// <summary>The seat of this device's user (<see cref="SeatKind.You"/>), or null when no seat is.</summary>
    public Player? OwnSeat => _seats.FirstOrDefault(s => s.Kind == SeatKind.You)?.Seat;

    public IReadOnlyList<MatchSeat> SeatTable => _seats;

    public MatchSeat this[Player seat] => _seats[(int)seat];

    /// <summary>The seats that take part, absent ones left out, in seat order.</summary>
    public IReadOnlyList<Player> SeatsInPlay => [.. _seats.Where(s => s.Kind != SeatKind.Absent).Select(s => s.Seat)];

    public Player Turn => State.Turn;

    public RollPhase Phase => State.Phase;

    public bool IsOver => State.GameOver;

    /// <summary>The result once the match is over: every seat in play, the winner first, in finishing order.</summary>
    public IReadOnlyList<Player> Result => _order;

    /// <summary>
    /// Every seat in play by its place, as far as the match has decided it: the finishers from first down,
    /// the seats that left from last up (the first to leave is last), and between them the seats still
    /// playing, in seat order and with no place, unless one alone is left when the match is over.
    /// </summary>
    public IReadOnlyList<Standing> Standings
    {
        get
        {
            var finished = State.Finished;
            var playing = SeatsInPlay.Where(s => !finished.Contains(s) && !this[s].Left).ToList();
            var standings = new List<Standing>();
            standings.AddRange(finished.Select((seat, i) => new Standing(seat, i + 1)));
            bool lastOneDecided = IsOver && playing.Count == 1;
            standings.AddRange(playing.Select(seat => new Standing(seat, lastOneDecided ? finished.Count + 1 : null)));
            int count = SeatsInPlay.Count;
            standings.AddRange(_leftInOrder.Select((seat, i) => new Standing(seat, count - i)).Reverse());
            return standings;
        }
    }

    /// <summary>
    /// The seat that won: the first home, or the one left when everybody else went. Known as soon as it is decided,
    /// online and among people on one device while the others still play for the other places; null before.
    /// </summary>
    public Player? Winner => IsOver && _order.Count > 0 ? _order[0] : State.Finished.Count > 0 ? State.Finished[0] : null;

    /// <summary>The seat is still in the match and plays for a place: not finished, not gone, and the match not over.</summary>
    public bool IsPlaying(Player seat) => !IsOver && !State.IsOut(seat);

    /// <summary>Against the computer, over at the first finisher with two or more seats still to place: play may go on.</summary>
    public bool CanKeepPlaying =>
        IsOver && Mode == MatchMode.AgainstComputer && Standings.Count(s => s.Place is null) >= 2;

    /// <summary>The token numbers (1 to 4) of the seat in turn that may move with the roll; empty before a roll.</summary>
    public IReadOnlyList<int> MovableTokens => _movable;

    /// <summary>
    /// Against the computer, after the first finisher: the match goes on to decide the other places, and
    /// ends as pass and play does, when one seat is left. The seat in turn plays on, or the next one when it finished.
    /// </summary>
    public MatchRefusal KeepPlaying()
    {
        if (!CanKeepPlaying)
        {
            return IsOver ? MatchRefusal.NotInPlay : MatchRefusal.WrongPhase;
        }

        _playingOn = true;
        _order.Clear();
        State.GameOver = false;
        State.Roll = 0;
        State.BonusRoll = false;
        State.Turn = State.IsOut(Turn) ? NextInPlay(Turn) : Turn;
        PlayingOn?.Invoke();
        return MatchRefusal.None;
    }

    /// <summary>A seat rolled: the value, and whether a move can follow.</summary>
    public event Action<Player, int>? Rolled;

    /// <summary>A token moved; the move says where from and to, whom it captured, and whether it reached home.</summary>
    public event Action<TokenMove>? Moved;

    /// <summary>The roll is over and another seat is in turn (first the seat before, then the seat now in turn).</summary>
    public event Action<Player, Player>? TurnPassed;

    /// <summary>The seat in turn rolls again (a six, a capture or a token home).</summary>
    public event Action<Player>? BonusRoll;

    /// <summary>A seat's turn ran out; the count is its time-outs so far.</summary>
    public event Action<Player, int>? TimedOut;

    /// <summary>A seat has brought all its tokens home.</summary>
    public event Action<Player>? SeatFinished;

    /// <summary>A seat left the match (or was taken out of it by its time-outs).</summary>
    public event Action<Player>? SeatLeft;

    /// <summary>The match is over; <see cref="Result"/> holds the order.</summary>
    public event Action? Finished;

    /// <summary>Against the computer, play goes on after the first finisher (see <see cref="KeepPlaying"/>).</summary>
    public event Action? PlayingOn;

    /// <summary>A token was put on another path index outside play (see <see cref="Place"/>): the seat, the token number, the index.</summary>
    public event Action<Player, int, int>? Placed;

    /// <summary>The seat in turn rolls <paramref name="value"/>; with nothing to move the roll is over at once.</summary>
    public MatchRefusal Roll(Player seat, int value)
    {
        if (Refusal(seat, RollPhase.WaitingForRoll) is not MatchRefusal.None and var refused)
        {
            return refused;
        }

        if (value is < 1 or > MoveRules.Six)
        {
            return MatchRefusal.BadValue;
        }

        State.Roll = value;
        State.BonusRoll = value == MoveRules.Six;
        _movable.Clear();
        for (int number = 1; number <= Seats.TokensPerSeat; number++)
        {
            if (MoveRules.CanMove(State.TokenIndex(seat, number), value))
            {
                _movable.Add(number);
            }
        }

        // Decided before the event: whoever hears the roll may already choose the only move with it.
        bool nothingToMove = _movable.Count == 0;
        Rolled?.Invoke(seat, value);
        if (nothingToMove)
        {
            EndRoll();
        }

        return MatchRefusal.None;
    }

    /// <summary>The seat in turn moves its token <paramref name="number"/> (1 to 4) with the roll.</summary>
    public MatchRefusal Choose(Player seat, int number)
    {
        if (Refusal(seat, RollPhase.Choosing) is not MatchRefusal.None and var refused)
        {
            return refused;
        }

        if (!_movable.Contains(number))
        {
            return MatchRefusal.NotMovable;
        }

        int from = State.TokenIndex(seat, number);
        int to = MoveRules.Landing(from, State.Roll);
        State.SetTokenIndex(seat, number, to);
        var captured = Capture(seat, to);
        bool home = to == BoardGeometry.Home;
        if (captured.Count > 0 || home)
        {
            State.BonusRoll = true;
        }

        Moved?.Invoke(new TokenMove(seat, number, from, to, captured, home));
        if (home && AllHome(seat))
        {
            Finish(seat);
        }

        EndRoll();
        return MatchRefusal.None;
    }

    /// <summary>
    /// Puts a token on a path index outside play, to set up a position (tests, scripts, a board seated
    /// on a match under way). A seat that has all four tokens home by it has finished, as by a move.
    /// </summary>
    public MatchRefusal Place(Player seat, int number, int index)
    {
        if (IsOver)
        {
            return MatchRefusal.Over;
        }

        if (index is < 0 or > BoardGeometry.Home || number is < 1 or > Seats.TokensPerSeat)
        {
            return MatchRefusal.BadValue;
        }

        bool moved = State.TokenIndex(seat, number) != index;
        State.SetTokenIndex(seat, number, index);
        if (moved)
        {
            Placed?.Invoke(seat, number, index);
        }

        if (index == BoardGeometry.Home && !State.Finished.Contains(seat) && AllHome(seat))
        {
            Finish(seat);
            if (!IsOver && seat == Turn)
            {
                State.BonusRoll = false;
                EndRoll();
            }
        }

        return MatchRefusal.None;
    }

    /// <summary>The seat in turn ran out of time: its turn is over, bonus or not; the third time takes it out of the match.</summary>
    public MatchRefusal TimeOut(Player seat)
    {
        if (IsOver)
        {
            return MatchRefusal.Over;
        }

        if (seat != Turn)
        {
            return MatchRefusal.NotInTurn;
        }

        int count = ++this[seat].TimeOuts;
        State.BonusRoll = false;
        TimedOut?.Invoke(seat, count);
        if (count >= TimeOutsBeforeLeaving)
        {
            return Leave(seat);
        }

        EndRoll();
        return MatchRefusal.None;
    }

    /// <summary>Where the match stands, for a device that takes it up later (see <see cref="Restore"/>).</summary>
    public MatchPosition Position() => new(Turn,
        [.. Seats.All.SelectMany(seat => Enumerable.Range(1, Seats.TokensPerSeat).Select(n => State.TokenIndex(seat, n)))],
        [.. _seats.Select(s => s.TimeOuts)], [.. _leftInOrder], [.. State.Finished]);

    /// <summary>
    /// Takes the match to a position another device of it reached, at the start of a roll: the tokens, the seat in
    /// turn, the time-outs, who left and who finished. A position this match cannot be in is refused and changes
    /// nothing: a seat out of this match taking part, a token off the path, a seat in turn that is out, a finish
    /// without every token home, a match over already.
    /// </summary>
    public MatchRefusal Restore(MatchPosition position)
    {
        if (IsOver)
        {
            return MatchRefusal.Over;
        }

        if (!IsPossible(position))
        {
            return MatchRefusal.BadValue;
        }

        foreach (var seat in Seats.All)
        {
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                State.SetTokenIndex(seat, number, position.TokenIndex(seat, number));
            }

            this[seat].TimeOuts = position.TimeOuts[(int)seat];
            this[seat].Left = position.Left.Contains(seat);
            State.SetOut(seat, this[seat].Kind == SeatKind.Absent || position.Left.Contains(seat) || position.Finished.Contains(seat));
        }

        _leftInOrder.Clear();
        _leftInOrder.AddRange(position.Left);

        State.SetFinished(position.Finished);
        State.Turn = position.Turn;
        State.Roll = 0;
        State.BonusRoll = false;
        _movable.Clear();
        return MatchRefusal.None;
    }

    private bool IsPossible(MatchPosition position)
    {
        int slots = Seats.Count * Seats.TokensPerSeat;
        if (position.Tokens.Length != slots || position.TimeOuts.Length != Seats.Count
            || position.Tokens.Any(index => index is < 0 or > BoardGeometry.Home)
            || position.Finished.Distinct().Count() != position.Finished.Length || position.Left.Distinct().Count() != position.Left.Length)
        {
            return false;
        }

        foreach (var seat in Seats.All)
        {
            bool absent = this[seat].Kind == SeatKind.Absent;
            bool left = position.Left.Contains(seat);
            bool finished = position.Finished.Contains(seat);
            var tokens = Enumerable.Range(1, Seats.TokensPerSeat).Select(n => position.TokenIndex(seat, n)).ToList();
            int timeOuts = position.TimeOuts[(int)seat];
            if ((absent && (left || finished || timeOuts != 0 || tokens.Any(i => i != 0)))
                || (left && tokens.Any(i => i != 0))
                || (left && finished)
                || finished != tokens.All(i => i == BoardGeometry.Home)
                || timeOuts < 0 || timeOuts > TimeOutsBeforeLeaving || (timeOuts == TimeOutsBeforeLeaving && !left)
                || (!left && this[seat].Left))
            {
                return false;
            }
        }

        // Still under way: the seat in turn plays, and the match has not ended by the finishes or by everyone else leaving.
        var playing = SeatsInPlay.Where(s => !position.Left.Contains(s) && !position.Finished.Contains(s)).ToList();
        bool decided = Mode == MatchMode.AgainstComputer
            ? position.Finished.Length > 0 || SeatsInPlay.Count(s => !position.Left.Contains(s)) < 2
            : playing.Count < 2;
        return !decided && playing.Contains(position.Turn);
    }

    /// <summary>
    /// A seat leaves: its tokens go back to its yard and it is out of the turns; the last seat left wins, and after a
    /// finish the match ends when one seat is left to play for a place.
    /// </summary>
    public MatchRefusal Leave(Player seat)
    {
        var left = this[seat];
        if (IsOver)
        {
            return MatchRefusal.Over;
        }

        if (left.Kind == SeatKind.Absent || left.Left || State.IsOut(seat))
        {
            return MatchRefusal.NotInPlay;
        }

        left.Left = true;
        _leftInOrder.Add(seat);
        State.SetOut(seat, true);
        for (int number = 1; number <= Seats.TokensPerSeat; number++)
        {
            State.SetTokenIndex(seat, number, 0);
        }

        SeatLeft?.Invoke(seat);
        var staying = SeatsInPlay.Where(s => !this[s].Left).ToList();
        var finished = State.Finished;
        var playing = staying.Where(s => !finished.Contains(s)).ToList();
        if (staying.Count == 1)
        {
            End([staying[0]]);
        }
        else if (finished.Count > 0 && playing.Count < 2)
        {
            End([.. finished, .. playing]);
        }
        else if (seat == Turn)
        {
            State.BonusRoll = false;
            EndRoll();
        }

        return MatchRefusal.None;
    }

    private bool AllHome(Player seat) =>
        Enumerable.Range(1, Seats.TokensPerSeat).All(n => State.TokenIndex(seat, n) == BoardGeometry.Home);

    private MatchRefusal Refusal(Player seat, RollPhase phase) =>
        IsOver ? MatchRefusal.Over
        : seat != Turn ? MatchRefusal.NotInTurn
        : Phase != phase ? MatchRefusal.WrongPhase
        : MatchRefusal.None;

    // Every opposing token on the landing square goes home, unless the square is safe or off the shared track.
    private List<(Player Seat, int Number)> Capture(Player mover, int landing)
    {
        var captured = new List<(Player, int)>();
        if (landing > BoardGeometry.LastTrackIndex || BoardGeometry.IsSafe(landing))
        {
            return captured;
        }

        foreach (var seat in Seats.All)
        {
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                if (BoardGeometry.SharesSquare(mover, landing, seat, State.TokenIndex(seat, number)))
                {
                    State.SetTokenIndex(seat, number, 0);
                    captured.Add((seat, number));
                }
            }
        }

        return captured;
    }

    private void Finish(Player seat)
    {
        State.SetOut(seat, true);
        State.AddFinished(seat);
        SeatFinished?.Invoke(seat);

        // Against the computer the first home ends the match (the user may play on); among people, on one device or
        // online, play goes on for the other places until one seat is left.
        var finished = State.Finished;
        var playing = SeatsInPlay.Where(s => !this[s].Left).ToList();
        if ((Mode == MatchMode.AgainstComputer && !_playingOn) || finished.Count >= playing.Count - 1)
        {
            End([.. finished, .. playing.Where(s => !finished.Contains(s))]);
        }
    }

    private void End(IEnumerable<Player> order)
    {
        _order.Clear();
        _order.AddRange(order);
        State.GameOver = true;
        State.Roll = 0;
        _movable.Clear();
        Finished?.Invoke();
    }

    // The roll is used: the same seat again after a bonus, otherwise the next seat still playing.
    private void EndRoll()
    {
        if (IsOver)
        {
            return;
        }

        var before = Turn;
        bool again = State.BonusRoll && !State.IsOut(before);
        State.Roll = 0;
        State.BonusRoll = false;
        _movable.Clear();
        if (again)
        {
            BonusRoll?.Invoke(before);
            return;
        }

        var next = NextInPlay(before);
        State.Turn = next;
        TurnPassed?.Invoke(before, next);
    }

    // The next seat after this one that still plays.
    private Player NextInPlay(Player seat)
    {
        var next = seat;
        for (int step = 0; step < Seats.Count && (next == seat || State.IsOut(next)); step++)
        {
            next = Seats.Next(next);
        }

        return next;
    }

    // "Player N", N counting the seats in play: with two seats the second is "Player 2" wherever it sits.
    private static string DefaultName(IReadOnlyList<SeatKind> kinds, Player seat) =>
        "Player " + (Seats.All.Take((int)seat + 1).Count(s => kinds[(int)s] != SeatKind.Absent));
}

public enum MatchMode
{
    /// <summary>The user against one to three computer seats.</summary>
    AgainstComputer,

    /// <summary>Two to four people taking turns on one device.</summary>
    PassAndPlay,

    /// <summary>Players on their own devices, through a room.</summary>
    Online,
}

public enum SeatKind
{
    /// <summary>Nobody sits here in this match.</summary>
    Absent,

    /// <summary>The user of this device.</summary>
    You,

    /// <summary>Played by this device.</summary>
    Computer,

    /// <summary>Another person taking turns on this device.</summary>
    Person,

    /// <summary>A player on another device.</summary>
    Remote,
}

/// <summary>Why an operation on a match changed nothing.</summary>
public enum MatchRefusal
{
    None,
    Over,
    NotInTurn,
    WrongPhase,
    NotMovable,
    BadValue,
    NotInPlay,
}

/// <summary>One seat of a match: who sits there and how it stands.</summary>
public sealed class MatchSeat(Player seat, SeatKind kind, string name)
{
    public Player Seat { get; } = seat;

    public SeatKind Kind { get; } = kind;

    public string Name { get; set; } = name;

    /// <summary>The seat's player left (or was taken out by time-outs); its tokens are back in the yard.</summary>
    public bool Left { get; internal set; }

    public int TimeOuts { get; internal set; }

    /// <summary>Wins and losses of the seat's player as last read, when known.</summary>
    public (int Wins, int Losses)? Record { get; set; }
}

/// <summary>A seat and its place (1 is first), or no place while the match has not decided it.</summary>
public sealed record Standing(Player Seat, int? Place);

/// <summary>A token's move: the seat, its number, the path indices from and to, whom it sent home, and whether it reached home.</summary>
public sealed record TokenMove(Player Seat, int Number, int From, int To, IReadOnlyList<(Player Seat, int Number)> Captured, bool ReachedHome);
