using Rollaroo.Game.Match;

namespace Rollaroo.Game.Replays;

/// <summary>
/// Writes down a match as it is played, from its events alone: every roll and choice, the time-outs, departures and
/// placed tokens, a position taken up later, play going on, and each result. Whoever drives the match (a board, the
/// room, a test) needs to know nothing of it. Names are read when the log is made, as online they come after the start.
/// </summary>
public sealed class MatchRecorder
{
    private readonly List<MatchLogEntry> _entries = [];
    private readonly string _id;
    private readonly string _dice;
    private readonly int? _seed;
    private readonly DateTimeOffset _started;
    private readonly Player _first;
    private Match.Match _match;

    // A seat taken out by its third time-out: the time-out line says so, its departure needs no line of its own.
    private Player? _leavingByTimeOut;

    // A roll whose choice is still to come: written with the move made with it, or alone when something else comes first.
    private RollEntry? _rolled;

    public MatchRecorder(Match.Match match, string id, DateTimeOffset started, string dice = MatchLogHeader.DeviceDice, int? seed = null)
    {
        _match = match;
        _id = id;
        _started = started;
        _dice = dice;
        _seed = seed;
        _first = match.Turn;
        Subscribe(match);
    }

    /// <summary>The kind of the next roll when chance does not decide it alone (a boost, the guaranteed six); taken by that roll.</summary>
    public string? NextKind { get; set; }

    public string Id => _id;

    /// <summary>The match now followed.</summary>
    public Match.Match Match => _match;

    /// <summary>The match ended (again, after playing on).</summary>
    public event Action? Ended;

    /// <summary>
    /// The same match goes on as <paramref name="match"/>, a fresh one taken to where the room has it (this device was
    /// away): the log says where it stands, and follows the new one from there.
    /// </summary>
    public void Continue(Match.Match match)
    {
        if (match == _match)
        {
            return;
        }

        Unsubscribe(_match);
        _match = match;
        Subscribe(match);
        if (!match.IsOver)
        {
            Add(new PositionEntry(match.Position()));
        }
    }

    /// <summary>Stops following the match.</summary>
    public void Stop() => Unsubscribe(_match);

    /// <summary>The log so far, with the names the seats have now.</summary>
    public MatchLog ToLog() => new(
        new MatchLogHeader(_id, _match.Mode,
            [.. _match.SeatTable.Where(s => s.Kind != SeatKind.Absent).Select(s => new MatchLogSeat(s.Seat, s.Kind, s.Name))],
            _first, _dice, _seed, _started),
        _rolled is { } rolled ? [.. _entries, rolled] : [.. _entries]);

    private void Subscribe(Match.Match match)
    {
        match.Rolled += OnRolled;
        match.Moved += OnMoved;
        match.TimedOut += OnTimedOut;
        match.SeatLeft += OnSeatLeft;
        match.Placed += OnPlaced;
        match.PlayingOn += OnPlayingOn;
        match.Finished += OnFinished;
    }

    private void Unsubscribe(Match.Match match)
    {
        match.Rolled -= OnRolled;
        match.Moved -= OnMoved;
        match.TimedOut -= OnTimedOut;
        match.SeatLeft -= OnSeatLeft;
        match.Placed -= OnPlaced;
        match.PlayingOn -= OnPlayingOn;
        match.Finished -= OnFinished;
    }

    // Every line but a roll's move: a roll still waiting for its move is written as it is first.
    private void Add(MatchLogEntry entry)
    {
        if (_rolled is { } rolled)
        {
            _entries.Add(rolled);
            _rolled = null;
        }

        _entries.Add(entry);
    }

    private void OnRolled(Player seat, int value)
    {
        var kind = NextKind;
        NextKind = null;

        // Heard before the match ends a roll that moves nothing: its choice is "none" at once.
        if (_match.MovableTokens.Count == 0)
        {
            Add(new RollEntry(seat, value, kind, Chosen: true, Token: null));
            return;
        }

        if (_rolled is { } earlier)
        {
            _entries.Add(earlier);
        }

        _rolled = new RollEntry(seat, value, kind, Chosen: false);
    }

    private void OnMoved(TokenMove move)
    {
        if (_rolled is { } rolled && rolled.Seat == move.Seat)
        {
            _entries.Add(rolled with { Chosen = true, Token = move.Number });
            _rolled = null;
            return;
        }

        Add(new ChoiceEntry(move.Seat, move.Number));
    }

    private void OnTimedOut(Player seat, int count)
    {
        Add(new TimeOutEntry(seat, count));
        _leavingByTimeOut = count >= Rollaroo.Game.Match.Match.TimeOutsBeforeLeaving ? seat : null;
    }

    private void OnSeatLeft(Player seat)
    {
        if (_leavingByTimeOut == seat)
        {
            _leavingByTimeOut = null;
            return;
        }

        Add(new LeaveEntry(seat));
    }

    private void OnPlaced(Player seat, int number, int index) => Add(new PlaceEntry(seat, number, index));

    private void OnPlayingOn() => Add(new KeepPlayingEntry());

    private void OnFinished()
    {
        Add(new ResultEntry([.. _match.Result], [.. _match.State.Snapshot().Tokens]));
        Ended?.Invoke();
    }
}
