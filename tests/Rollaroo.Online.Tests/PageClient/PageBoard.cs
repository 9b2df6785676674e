namespace Rollaroo.Online.Tests.PageClient;

/// <summary>
/// The board of an online match by room seat (1 to the room's size), kept by the rules docs/match.md gives and
/// nothing else: token places count from each seat's own start (0 in the yard, 1 to 51 on the track, 52 to 56 up
/// the home column, 57 home).
/// </summary>
internal sealed class PageBoard
{
    public const int Home = 57;
    public const int LastTrackPlace = 51;
    public const int TrackSquares = 52;
    public const int TimeOutsBeforeOut = 3;

    private static readonly int[] SafePlaces = [1, 9, 14, 22, 27, 35, 40, 48];

    private readonly int[,] _tokens;
    private readonly List<int> _movable = [];
    private bool _bonus;

    public PageBoard(int seats)
    {
        Seats = seats;
        _tokens = new int[seats + 1, 5];
        TimeOuts = new int[seats + 1];
    }

    public int Seats { get; }

    public int InTurn { get; private set; } = 1;

    /// <summary>The roll waiting for a choice; 0 when none is.</summary>
    public int Roll { get; private set; }

    public IReadOnlyList<int> Movable => _movable;

    public int[] TimeOuts { get; }

    public List<int> Finished { get; } = [];

    public List<int> Left { get; } = [];

    public bool IsOver { get; private set; }

    public int Winner { get; private set; }

    public int Token(int seat, int number) => _tokens[seat, number];

    public bool IsOut(int seat) => Finished.Contains(seat) || Left.Contains(seat);

    /// <summary>The square of the shared track a place 1 to 51 of a seat stands on.</summary>
    public int Square(int seat, int place) => (place - 1 + StartSquare(seat)) % TrackSquares;

    private int StartSquare(int seat) => Seats == 2 ? (seat - 1) * 26 : (TrackSquares - 13 * (seat - 1)) % TrackSquares;

    /// <summary>A roll of the seat in turn; false (and nothing changes) when the page's rules refuse it.</summary>
    public bool TryRoll(int seat, int value)
    {
        if (IsOver || seat != InTurn || Roll != 0 || value is < 1 or > 6)
        {
            return false;
        }

        _movable.Clear();
        for (int number = 1; number <= 4; number++)
        {
            if (CanMove(_tokens[seat, number], value))
            {
                _movable.Add(number);
            }
        }

        _bonus = value == 6;
        Roll = value;
        if (_movable.Count == 0)
        {
            EndRoll();
        }
        else if (_movable.Count == 1)
        {
            // One token can move: every device moves it, and nobody sends a choice.
            Move(seat, _movable[0]);
        }

        return true;
    }

    /// <summary>The choice of a token for the roll waiting for one; false when the rules refuse it.</summary>
    public bool TryChoose(int seat, int number)
    {
        if (IsOver || seat != InTurn || Roll == 0 || !_movable.Contains(number))
        {
            return false;
        }

        Move(seat, number);
        return true;
    }

    /// <summary>The turn's time-out: the roll and any bonus go, and the third takes the seat out.</summary>
    public void TimeOut()
    {
        if (IsOver)
        {
            return;
        }

        _bonus = false;
        if (++TimeOuts[InTurn] >= TimeOutsBeforeOut)
        {
            Leave(InTurn);
            return;
        }

        EndRoll();
    }

    /// <summary>A seat out of the match: its tokens go back to its yard, and the last seat staying wins.</summary>
    public void Leave(int seat)
    {
        if (IsOver || IsOut(seat))
        {
            return;
        }

        Left.Add(seat);
        for (int number = 1; number <= 4; number++)
        {
            _tokens[seat, number] = 0;
        }

        var playing = Enumerable.Range(1, Seats).Where(s => !IsOut(s)).ToList();
        if (playing.Count == 1)
        {
            // The one left playing: the winner when nobody came home before it, else the last place.
            (IsOver, Roll) = (true, 0);
            Winner = Winner == 0 ? playing[0] : Winner;
        }
        else if (seat == InTurn)
        {
            _bonus = false;
            EndRoll();
        }
    }

    /// <summary>The token the client moves with its own roll: the one furthest on.</summary>
    public int BestChoice() => _movable.OrderByDescending(n => _tokens[InTurn, n]).First();

    private static bool CanMove(int place, int roll) => place == 0 ? roll == 6 : place < Home && place + roll <= Home;

    private void Move(int seat, int number)
    {
        int from = _tokens[seat, number];
        int to = from == 0 ? 1 : from + Roll;
        _tokens[seat, number] = to;
        if (to <= LastTrackPlace && !SafePlaces.Contains(to))
        {
            for (int other = 1; other <= Seats; other++)
            {
                for (int n = 1; n <= 4; n++)
                {
                    int place = _tokens[other, n];
                    if (other != seat && place is >= 1 and <= LastTrackPlace && Square(other, place) == Square(seat, to))
                    {
                        _tokens[other, n] = 0;
                        _bonus = true;
                    }
                }
            }
        }

        if (to == Home)
        {
            _bonus = true;
            if (Enumerable.Range(1, 4).All(n => _tokens[seat, n] == Home))
            {
                // The first seat with every token home wins the match; with two or more still playing, they play on
                // for the places.
                Finished.Add(seat);
                Winner = Winner == 0 ? seat : Winner;
                if (Enumerable.Range(1, Seats).Count(s => !IsOut(s)) <= 1)
                {
                    (IsOver, Roll) = (true, 0);
                    _movable.Clear();
                    return;
                }
            }
        }

        EndRoll();
    }

    private void EndRoll()
    {
        bool again = _bonus && !IsOut(InTurn);
        (Roll, _bonus) = (0, false);
        _movable.Clear();
        if (!again)
        {
            InTurn = NextInPlay(InTurn);
        }
    }

    private int NextInPlay(int seat)
    {
        int next = seat;
        for (int step = 0; step < Seats && (next == seat || IsOut(next)); step++)
        {
            next = next % Seats + 1;
        }

        return next;
    }

    /// <summary>The board as the room property "Board" carries it (docs/match.md and docs/protocol.md).</summary>
    public byte[] ToBoardProperty()
    {
        var numbers = new List<int> { Seats, InTurn };
        for (int seat = 1; seat <= Seats; seat++)
        {
            numbers.AddRange(Enumerable.Range(1, 4).Select(n => _tokens[seat, n]));
            numbers.Add(TimeOuts[seat]);
        }

        numbers.Add(Finished.Count);
        numbers.AddRange(Finished);
        numbers.Add(Left.Count);
        numbers.AddRange(Left);
        return PageBytes.Int32s(numbers);
    }
}
