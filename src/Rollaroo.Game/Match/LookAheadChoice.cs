using System.Numerics;

namespace Rollaroo.Game.Match;

/// <summary>
/// The Hard computer: a look one roll ahead. Every move it may make is tried on a copy of the board. A move that
/// earns another roll (a six, a capture, a token home) is worth the best move of each of the six next rolls, on
/// average; after the seat's last move each opponent's reply is played out, roll by roll, as the Normal rules would
/// make it, and what each reply changes is added up. A board is worth the seat's chance of winning the race of pips
/// against every opponent: the pips each seat still has to walk, a token in the yard counting its wait for a six and
/// a token in reach of an opponent (a roll, or a six and a roll, behind it) what it may lose.
/// </summary>
public static class LookAheadChoice
{
    // A move that wins, or a reply that loses: beyond any chance of the race.
    private const double Won = 1e6;

    private const int Slots = Seats.Count * Seats.TokensPerSeat;

    /// <summary>The token number (1 to 4) the seat in turn moves with its roll, or 0 when none may move.</summary>
    public static int Choose(Match match) => Choose(match, LookAheadWeights.Default);

    /// <summary>As <see cref="Choose(Match)"/>, weighing boards with <paramref name="weights"/> (the bench tries others).</summary>
    public static int Choose(Match match, LookAheadWeights weights)
    {
        var movable = match.MovableTokens;
        if (movable.Count <= 1)
        {
            return movable.Count == 0 ? 0 : movable[0];
        }

        Span<int> board = stackalloc int[Slots];
        int playing = 0;
        foreach (var seat in Seats.All)
        {
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                board[Slot(seat, number)] = match.State.TokenIndex(seat, number);
            }

            if (!match.State.IsOut(seat))
            {
                playing |= 1 << (int)seat;
            }
        }

        var me = match.Turn;
        int roll = match.State.Roll;
        int best = movable[0];
        double bestWorth = double.NegativeInfinity;
        foreach (int number in movable)
        {
            double worth = MoveWorth(weights, board, playing, me, number, roll, weights.BonusDepth);
            if (worth > bestWorth)
            {
                (best, bestWorth) = (number, worth);
            }
        }

        return best;
    }

    /// <summary>What moving token <paramref name="number"/> of <paramref name="me"/> with <paramref name="roll"/> is worth to it.</summary>
    private static double MoveWorth(LookAheadWeights weights, ReadOnlySpan<int> board, int playing, Player me, int number, int roll, int depth)
    {
        Span<int> next = stackalloc int[Slots];
        board.CopyTo(next);
        bool again = Apply(next, me, number, roll);
        if (AllHome(next, me))
        {
            return Won;
        }

        if (!again || depth == 0)
        {
            return AfterReplies(weights, next, playing, me);
        }

        double sum = 0;
        for (int bonus = 1; bonus <= MoveRules.Six; bonus++)
        {
            double best = double.NegativeInfinity;
            for (int other = 1; other <= Seats.TokensPerSeat; other++)
            {
                if (MoveRules.CanMove(next[Slot(me, other)], bonus))
                {
                    best = Math.Max(best, MoveWorth(weights, next, playing, me, other, bonus, depth - 1));
                }
            }

            sum += double.IsNegativeInfinity(best) ? AfterReplies(weights, next, playing, me) : best;
        }

        return sum / MoveRules.Six;
    }

    /// <summary>
    /// The board's worth to <paramref name="me"/> once the opponents have replied: each opponent's next move is played
    /// out on its own from this board, on average over its six rolls, and what each one changes is added up.
    /// </summary>
    private static double AfterReplies(LookAheadWeights weights, ReadOnlySpan<int> board, int playing, Player me)
    {
        double now = Worth(weights, board, playing, me);
        double worth = now;
        Span<int> next = stackalloc int[Slots];
        foreach (var seat in Seats.All)
        {
            if (seat == me || (playing & (1 << (int)seat)) == 0)
            {
                continue;
            }

            double change = 0;
            for (int roll = 1; roll <= MoveRules.Six; roll++)
            {
                board.CopyTo(next);
                int number = NormalChoice(next, seat, roll);
                if (number > 0)
                {
                    Apply(next, seat, number, roll);
                    change += (AllHome(next, seat) ? -Won : Worth(weights, next, playing, me)) - now;
                }
            }

            worth += change / MoveRules.Six;
        }

        return worth;
    }

    /// <summary>The board's worth to <paramref name="me"/>: its chance of finishing before every opponent still playing.</summary>
    internal static double Worth(LookAheadWeights weights, ReadOnlySpan<int> board, int playing, Player me)
    {
        double mine = PipsLeft(weights, board, playing, me);
        double chance = 1;
        foreach (var seat in Seats.All)
        {
            if (seat != me && (playing & (1 << (int)seat)) != 0)
            {
                double theirs = PipsLeft(weights, board, playing, seat);
                double lead = (theirs - mine) / (weights.RaceScale * Math.Sqrt(theirs + mine + 1));
                chance *= 1 / (1 + Math.Exp(-lead));
            }
        }

        return chance;
    }

    // The pips the seat still has to walk, a yard token counting its wait for a six, and a token in danger what it may lose.
    private static double PipsLeft(LookAheadWeights weights, ReadOnlySpan<int> board, int playing, Player seat)
    {
        double pips = 0;
        for (int number = 1; number <= Seats.TokensPerSeat; number++)
        {
            int index = board[Slot(seat, number)];
            pips += index == 0
                ? BoardGeometry.Home + weights.OutWorth
                : BoardGeometry.Home - index + weights.DangerWeight * Danger(board, playing, seat, index, weights.ComboChance) * (index + weights.OutWorth);
        }

        return pips;
    }

    /// <summary>
    /// The chance that a token of <paramref name="seat"/> at <paramref name="index"/> is taken before the seat's next
    /// turn: each opponent behind it hits it with the one roll that reaches it, or with a six and then that roll.
    /// </summary>
    private static double Danger(ReadOnlySpan<int> board, int playing, Player seat, int index, double comboChance)
    {
        if (index is < 1 or > BoardGeometry.LastTrackIndex || BoardGeometry.IsSafe(index))
        {
            return 0;
        }

        int square = Square(seat, index);
        double missed = 1;
        foreach (var rival in Seats.All)
        {
            if (rival == seat || (playing & (1 << (int)rival)) == 0)
            {
                continue;
            }

            // Bit d (1 to 6): a roll of d hits; bit 6 + d: a six and then d.
            int hits = 0;
            bool inYard = false;
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                int from = board[Slot(rival, number)];
                if (from == 0)
                {
                    inYard = true;
                    continue;
                }

                int distance = Distance(Square(rival, from), square);
                if (from <= BoardGeometry.LastTrackIndex && distance is >= 1 and <= 2 * MoveRules.Six && from + distance <= BoardGeometry.LastTrackIndex)
                {
                    hits |= 1 << distance;
                }
            }

            if (inYard && Distance(Square(rival, 1), square) is >= 1 and <= MoveRules.Six and var fromStart)
            {
                hits |= 1 << (fromStart + MoveRules.Six);
            }

            double chance = BitOperations.PopCount((uint)hits & 0b111_1110) / 6.0 + BitOperations.PopCount((uint)hits & 0b1_1111_1000_0000) * comboChance;
            missed *= 1 - Math.Min(chance, 1);
        }

        return 1 - missed;
    }

    // The Normal rules of ComputerChoice, on a board of path indices.
    private static int NormalChoice(ReadOnlySpan<int> board, Player seat, int roll)
    {
        int any = 0;
        int freed = 0;
        int capturing = 0;
        int safe = 0;
        int furthest = 0;
        for (int number = 1; number <= Seats.TokensPerSeat; number++)
        {
            int index = board[Slot(seat, number)];
            if (!MoveRules.CanMove(index, roll))
            {
                continue;
            }

            any = any == 0 ? number : any;
            if (index == 0)
            {
                freed = freed == 0 ? number : freed;
                continue;
            }

            int landing = index + roll;
            if (capturing == 0 && Captures(board, seat, landing))
            {
                capturing = number;
            }

            if (safe == 0 && (landing == BoardGeometry.Home || BoardGeometry.IsSafe(landing)))
            {
                safe = number;
            }

            if (furthest == 0 || index > board[Slot(seat, furthest)])
            {
                furthest = number;
            }
        }

        return roll == MoveRules.Six && freed > 0 ? freed
            : capturing > 0 ? capturing
            : safe > 0 ? safe
            : furthest > 0 ? furthest
            : any;
    }

    private static bool Captures(ReadOnlySpan<int> board, Player mover, int landing)
    {
        if (landing > BoardGeometry.LastTrackIndex || BoardGeometry.IsSafe(landing))
        {
            return false;
        }

        foreach (var seat in Seats.All)
        {
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                if (BoardGeometry.SharesSquare(mover, landing, seat, board[Slot(seat, number)]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // The move as the match makes it; true when it earns another roll.
    private static bool Apply(Span<int> board, Player me, int number, int roll)
    {
        int to = MoveRules.Landing(board[Slot(me, number)], roll);
        board[Slot(me, number)] = to;
        bool captured = false;
        if (to <= BoardGeometry.LastTrackIndex && !BoardGeometry.IsSafe(to))
        {
            foreach (var seat in Seats.All)
            {
                for (int other = 1; other <= Seats.TokensPerSeat; other++)
                {
                    if (BoardGeometry.SharesSquare(me, to, seat, board[Slot(seat, other)]))
                    {
                        board[Slot(seat, other)] = 0;
                        captured = true;
                    }
                }
            }
        }

        return roll == MoveRules.Six || captured || to == BoardGeometry.Home;
    }

    private static int Square(Player seat, int index) => (index - 1 + BoardGeometry.StartOffset(seat)) % BoardGeometry.TrackLength;

    private static int Distance(int from, int to) => (to - from + BoardGeometry.TrackLength) % BoardGeometry.TrackLength;

    private static bool AllHome(ReadOnlySpan<int> board, Player seat)
    {
        for (int number = 1; number <= Seats.TokensPerSeat; number++)
        {
            if (board[Slot(seat, number)] != BoardGeometry.Home)
            {
                return false;
            }
        }

        return true;
    }

    private static int Slot(Player seat, int number) => (int)seat * Seats.TokensPerSeat + number - 1;
}
