namespace Rollaroo.Game.Match;

/// <summary>
/// The rules' state of one match in one place: every token's path index, the seat in turn, the
/// roll and its phase, who is out of the cycle and the finishing order. Only its <see cref="Match"/>
/// changes it; a board, a test or another device reads it, and compares it in one call through <see cref="Snapshot"/>.
/// </summary>
public sealed class MatchState
{
    private readonly int[] _tokens = new int[Seats.Count * Seats.TokensPerSeat];
    private readonly bool[] _out = new bool[Seats.Count];
    private readonly List<Player> _finished = [];
    private int _roll;

    public Player Turn { get; internal set; }

    /// <summary>The value rolled this turn; 0 until the die is rolled.</summary>
    public int Roll
    {
        get => _roll;
        internal set
        {
            _roll = value;
            if (value != 0)
            {
                LastRoll = value;
            }
        }
    }

    /// <summary>The most recent value rolled in the match, kept after the turn moves on.</summary>
    public int LastRoll { get; private set; }

    /// <summary>The seat in turn rolls again once this roll is used (a six, a capture, a token home).</summary>
    public bool BonusRoll { get; internal set; }

    public bool GameOver { get; internal set; }

    public RollPhase Phase =>
        GameOver ? RollPhase.Over
        : Roll == 0 ? RollPhase.WaitingForRoll
        : RollPhase.Choosing;

    /// <summary>The seats that brought all their tokens home, in that order.</summary>
    public IReadOnlyList<Player> Finished => _finished;

    /// <summary>The path index of a token (0 in the yard, 1 to 56 on the way, 57 home); <paramref name="number"/> is 1 to 4.</summary>
    public int TokenIndex(Player seat, int number) => _tokens[Slot(seat, number)];

    internal void SetTokenIndex(Player seat, int number, int index) => _tokens[Slot(seat, number)] = index;

    /// <summary>Out of the turn cycle: absent from this match or finished.</summary>
    public bool IsOut(Player seat) => _out[(int)seat];

    internal void SetOut(Player seat, bool value) => _out[(int)seat] = value;

    internal void AddFinished(Player seat)
    {
        if (!_finished.Contains(seat))
        {
            _finished.Add(seat);
        }
    }

    internal void SetFinished(IEnumerable<Player> order)
    {
        _finished.Clear();
        _finished.AddRange(order);
    }

    public MatchSnapshot Snapshot() => new(Turn, Roll, LastRoll, Phase, [.. _tokens], [.. _out], [.. _finished]);

    private static int Slot(Player seat, int number) =>
        number is >= 1 and <= Seats.TokensPerSeat
            ? (int)seat * Seats.TokensPerSeat + number - 1
            : throw new ArgumentOutOfRangeException(nameof(number), number, "A token number is 1 to 4.");
}
