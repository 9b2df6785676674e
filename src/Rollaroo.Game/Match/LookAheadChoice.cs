using System.Numerics;

namespace Rollaroo.Game.Match;

/// <summary>
/// The Hard computer. Every move it may make is tried on a copy of the board: a move that earns another roll
/// (a six, a capture, a token home) is worth the best move of each of the six next rolls, on average; any other
/// move is worth the board it leaves. A board is worth, to a seat, the progress of its tokens (a token out of the
/// yard, one in the home column and one home count extra) less what the opponents behind its tokens, within a roll
/// or a six and a roll, may take back before its next turn; less the opponents' worth weighed the same way, the
/// one furthest along most.
/// </summary>
public static class LookAheadChoice
{
    private const double Won = 1e6;

    // How many bonus rolls in a row a move is followed through.
    private const int BonusDepth = 1;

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
            return Replies(weights, next, playing, me, me, weights.OpponentPlies);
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

            sum += double.IsNegativeInfinity(best) ? Worth(weights, next, playing, me) : best;
        }

        return sum / MoveRules.Six;
    }

    /// <summary>
    /// The board's worth to <paramref name="me"/> once the opponents after <paramref name="last"/> have made their
    /// moves, <paramref name="plies"/> of them at most: on average over each one's six rolls, each moving as the
    /// Normal rules would (their bonus rolls are left out).
    /// </summary>
    private static double Replies(LookAheadWeights weights, ReadOnlySpan<int> board, int playing, Player me, Player last, int plies)
    {
        var seat = Seats.Next(last);
        while (seat != me && (playing & (1 << (int)seat)) == 0)
        {
            seat = Seats.Next(seat);
        }

        if (plies == 0 || seat == me)
        {
            return Worth(weights, board, playing, me);
        }

        if (weights.EachReplyAlone)
        {
            return EachReplyAlone(weights, board, playing, me);
        }

        Span<int> next = stackalloc int[Slots];
        double sum = 0;
        for (int roll = 1; roll <= MoveRules.Six; roll++)
        {
            board.CopyTo(next);
            int number = NormalChoice(next, seat, roll);
            if (number > 0)
            {
                Apply(next, seat, number, roll);
                if (AllHome(next, seat))
                {
                    sum -= Won;
                    continue;
                }
            }

            sum += Replies(weights, next, playing, me, seat, plies - 1);
        }

        return sum / MoveRules.Six;
    }

    // Each opponent's next move on its own, from the same board: what each one changes, on average over its rolls, added up.
    private static double EachReplyAlone(LookAheadWeights weights, ReadOnlySpan<int> board, int playing, Player me)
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
                if (number == 0)
                {
                    continue;
                }

                bool again = Apply(next, seat, number, roll);
                change += (AllHome(next, seat) ? -Won
                    : again && weights.ReplyBonus ? BonusReply(weights, next, playing, me, seat)
                    : Worth(weights, next, playing, me)) - now;
            }

            worth += change / MoveRules.Six;
        }

        return worth;
    }

    // An opponent's bonus roll after its reply, on average over the roll, moving as the Normal rules would.
    private static double BonusReply(LookAheadWeights weights, ReadOnlySpan<int> board, int playing, Player me, Player seat)
    {
        Span<int> next = stackalloc int[Slots];
        double sum = 0;
        for (int roll = 1; roll <= MoveRules.Six; roll++)
        {
            board.CopyTo(next);
            int number = NormalChoice(next, seat, roll);
            if (number > 0)
            {
                Apply(next, seat, number, roll);
            }

            sum += number > 0 && AllHome(next, seat) ? -Won : Worth(weights, next, playing, me);
        }

        return sum / MoveRules.Six;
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

    /// <summary>The board's worth to <paramref name="me"/>: its own, less the opponents' still playing.</summary>
    internal static double Worth(LookAheadWeights weights, ReadOnlySpan<int> board, int playing, Player me)
    {
        if (weights.RaceScale > 0)
        {
            return RaceWorth(weights, board, playing, me);
        }

        double rivals = 0;
        double leader = 0;
        foreach (var seat in Seats.All)
        {
            if (seat != me && (playing & (1 << (int)seat)) != 0)
            {
                double worth = SeatWorth(weights, board, playing, seat);
                rivals += worth;
                leader = Math.Max(leader, worth);
            }
        }

        return SeatWorth(weights, board, playing, me) - weights.StuckWeight * StuckPips(board, me)
            - weights.RivalsWeight * rivals - weights.LeaderWeight * leader;
    }

    // The chance of finishing before every opponent, each race judged by the pips left, spread as sums of rolls are.
    private static double RaceWorth(LookAheadWeights weights, ReadOnlySpan<int> board, int playing, Player me)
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
        double pips = weights.StuckWeight * StuckPips(board, seat);
        for (int number = 1; number <= Seats.TokensPerSeat; number++)
        {
            int index = board[Slot(seat, number)];
            pips += index == 0 ? BoardGeometry.Home + weights.OutWorth
                : BoardGeometry.Home - index + weights.DangerWeight * Danger(board, playing, seat, index, weights.ComboChance) * (index + weights.OutWorth);
        }

        return pips;
    }

    // The pips a roll of the seat's is expected to waste, on average, for want of a token it can move.
    private static double StuckPips(ReadOnlySpan<int> board, Player seat)
    {
        double stuck = 0;
        for (int roll = 1; roll <= MoveRules.Six; roll++)
        {
            bool moves = false;
            for (int number = 1; number <= Seats.TokensPerSeat && !moves; number++)
            {
                moves = MoveRules.CanMove(board[Slot(seat, number)], roll);
            }

            stuck += moves ? 0 : roll;
        }

        return stuck / MoveRules.Six;
    }

    private static double SeatWorth(LookAheadWeights weights, ReadOnlySpan<int> board, int playing, Player seat)
    {
        double worth = 0;
        for (int number = 1; number <= Seats.TokensPerSeat; number++)
        {
            int index = board[Slot(seat, number)];
            worth += TokenWorth(weights, index) * (1 - weights.DangerWeight * Danger(board, playing, seat, index, weights.ComboChance));
        }

        return worth;
    }

    private static double TokenWorth(LookAheadWeights weights, int index) => index switch
    {
        0 => 0,
        BoardGeometry.Home => weights.OutWorth + index + weights.HomeWorth,
        > BoardGeometry.LastTrackIndex => weights.OutWorth + index + weights.ColumnWorth,
        _ => weights.OutWorth + index,
    };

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
