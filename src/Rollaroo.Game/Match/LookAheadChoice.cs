using System.Numerics;

namespace Rollaroo.Game.Match;

/// <summary>
/// The Hard computer: a look a round ahead. Every move it may make is tried on a copy of the board. A move that
/// earns another roll (a six, a capture, a token home) is worth the best move of each of the six next rolls, on
/// average; after the seat's last move each opponent's reply is played out, roll by roll, as the Normal rules would
/// make it (they play by those rules, so each roll's reply is known), and after each reply the seat's own next roll,
/// the best move of each of the six; what each reply changes is added up. A board is worth the seat's chance of
/// winning the race of pips against every opponent: the pips each seat still has to walk, a token in the yard
/// counting its wait for a six and a token in reach of an opponent (a roll, or a six and a roll, behind it) what it
/// may lose, and part of the walk weighed as the turns the seat would need alone (<see cref="TurnsToFinish"/>).
/// </summary>
public static class LookAheadChoice
{
    // A move that wins, or a reply that loses: beyond any chance of the race.
    private const double Won = 1e6;

    private const int Slots = Seats.Count * Seats.TokensPerSeat;

    // About the pips a turn walks: 3.5 a roll, and one roll in six (a six) rolls again.
    private const double PipsPerTurn = 4.15;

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
            // After a bonus roll there are six boards to weigh instead of one: the own next roll only once, after the replies.
            return AfterReplies(weights, next, playing, me, ownRollAfterEachReply: depth == weights.BonusDepth);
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

            sum += double.IsNegativeInfinity(best) ? AfterReplies(weights, next, playing, me, ownRollAfterEachReply: false) : best;
        }

        return sum / MoveRules.Six;
    }

    /// <summary>
    /// The board's worth to <paramref name="me"/> once the opponents have replied and it has rolled again: each
    /// opponent's next move is played out on its own from this board, on average over its six rolls, and what each one
    /// changes is added up. With <paramref name="ownRollAfterEachReply"/> the own next roll follows every reply, else
    /// it is weighed once on this board and the replies' changes on the boards they leave.
    /// </summary>
    private static double AfterReplies(LookAheadWeights weights, ReadOnlySpan<int> board, int playing, Player me, bool ownRollAfterEachReply)
    {
        double now = ownRollAfterEachReply ? OwnNextRoll(weights, board, playing, me) : Worth(weights, board, playing, me);
        double worth = ownRollAfterEachReply ? now : OwnNextRoll(weights, board, playing, me);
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
                    change += (AllHome(next, seat) ? -Won : ownRollAfterEachReply ? OwnNextRoll(weights, next, playing, me) : Worth(weights, next, playing, me)) - now;
                }
            }

            worth += change / MoveRules.Six;
        }

        return worth;
    }

    // The board's worth after the seat's own next roll, on average over the six, the best move of each.
    private static double OwnNextRoll(LookAheadWeights weights, ReadOnlySpan<int> board, int playing, Player me)
    {
        Span<int> next = stackalloc int[Slots];
        double standing = double.NaN;
        double sum = 0;
        for (int roll = 1; roll <= MoveRules.Six; roll++)
        {
            double best = double.NegativeInfinity;
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                if (MoveRules.CanMove(board[Slot(me, number)], roll))
                {
                    board.CopyTo(next);
                    Apply(next, me, number, roll);
                    best = Math.Max(best, AllHome(next, me) ? 1 : Worth(weights, next, playing, me));
                }
            }

            if (double.IsNegativeInfinity(best))
            {
                standing = double.IsNaN(standing) ? Worth(weights, board, playing, me) : standing;
                best = standing;
            }

            sum += best;
        }

        return sum / MoveRules.Six;
    }

    /// <summary>The board's worth to <paramref name="me"/>: its chance of finishing before every opponent still playing.</summary>
    internal static double Worth(LookAheadWeights weights, ReadOnlySpan<int> board, int playing, Player me)
    {
        // Bit i of a seat's track: a token of the seat on its path index i (1 to 51); bit s of yards: seat s has one in the yard.
        Span<ulong> tracks = stackalloc ulong[Seats.Count];
        int yards = 0;
        for (int seat = 0; seat < Seats.Count; seat++)
        {
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                int index = board[seat * Seats.TokensPerSeat + number - 1];
                if (index == 0)
                {
                    yards |= 1 << seat;
                }
                else if (index <= BoardGeometry.LastTrackIndex)
                {
                    tracks[seat] |= 1UL << index;
                }
            }
        }

        var threats = new Threats(tracks, yards, playing, weights.ComboChance);
        double mine = PipsLeft(weights, board, threats, me, weights.DangerWeight * weights.OwnDangerShare);
        double chance = 1;
        foreach (var seat in Seats.All)
        {
            if (seat != me && (playing & (1 << (int)seat)) != 0)
            {
                double theirs = PipsLeft(weights, board, threats, seat, weights.DangerWeight);
                double lead = (theirs - mine) / (weights.RaceScale * Math.Sqrt(theirs + mine + 1));
                chance *= 1 / (1 + Math.Exp(-lead));
            }
        }

        return chance;
    }

    // The pips the seat still has to walk, a yard token counting its wait for a six, and a token in danger what it may lose;
    // a share of the walk is the turns the seat would need alone instead, in pips, which knows the exact rolls home.
    private static double PipsLeft(LookAheadWeights weights, ReadOnlySpan<int> board, in Threats threats, Player seat, double dangerWeight)
    {
        int first = Slot(seat, 1);
        double walk = 0;
        double lost = 0;
        for (int number = 0; number < Seats.TokensPerSeat; number++)
        {
            int index = board[first + number];
            walk += index == 0 ? BoardGeometry.Home + weights.OutWorth : BoardGeometry.Home - index;
            lost += index == 0 ? 0 : dangerWeight * threats.Danger(seat, index) * (index + weights.OutWorth);
        }

        double alone = PipsPerTurn * TurnsToFinish.Of(board[first], board[first + 1], board[first + 2], board[first + 3]);
        return walk + weights.TurnsShare * (alone - walk) + lost;
    }

    /// <summary>Where every seat's tokens stand, as bits, to tell at once how likely a token is to be hit.</summary>
    private readonly ref struct Threats(ReadOnlySpan<ulong> tracks, int yards, int playing, double comboChance)
    {
        private readonly ReadOnlySpan<ulong> _tracks = tracks;

        /// <summary>
        /// The chance that a token of <paramref name="seat"/> at <paramref name="index"/> is taken before the seat's next
        /// turn: each opponent behind it hits it with the one roll that reaches it, or with a six and then that roll.
        /// </summary>
        public double Danger(Player seat, int index)
        {
            if (index is < 1 or > BoardGeometry.LastTrackIndex || IsSafe(index))
            {
                return 0;
            }

            int square = Square(seat, index);
            double missed = 1;
            for (int rival = 0; rival < Seats.Count; rival++)
            {
                if (rival == (int)seat || (playing & (1 << rival)) == 0)
                {
                    continue;
                }

                // The square on the rival's own path; its tokens behind it on the path, up to twelve back, may reach it.
                int at = Distance(BoardGeometry.StartOffset((Player)rival), square) + 1;
                if (at > BoardGeometry.LastTrackIndex)
                {
                    continue;
                }

                ulong behind = _tracks[rival] & ((1UL << at) - 1);
                ulong withinSix = (1UL << Math.Max(at - MoveRules.Six, 0)) - 1;
                ulong withinTwelve = (1UL << Math.Max(at - 2 * MoveRules.Six, 0)) - 1;
                int single = BitOperations.PopCount(behind & ~withinSix);
                int combos = BitOperations.PopCount(behind & withinSix & ~withinTwelve);
                if ((yards & (1 << rival)) != 0 && at - 1 is >= 1 and <= MoveRules.Six)
                {
                    combos++;
                }

                double chance = single / 6.0 + combos * comboChance;
                missed *= 1 - Math.Min(chance, 1);
            }

            return 1 - missed;
        }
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

            if (safe == 0 && (landing == BoardGeometry.Home || IsSafe(landing)))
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
        if (landing > BoardGeometry.LastTrackIndex || IsSafe(landing))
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
        if (to <= BoardGeometry.LastTrackIndex && !IsSafe(to))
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

    // Bit i: path index i is a safe square (the same indices in every seat's frame).
    private const ulong SafeSquares = 1UL << 1 | 1UL << 9 | 1UL << 14 | 1UL << 22 | 1UL << 27 | 1UL << 35 | 1UL << 40 | 1UL << 48;

    private static bool IsSafe(int index) => (uint)index < 64 && (SafeSquares >> index & 1) != 0;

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
