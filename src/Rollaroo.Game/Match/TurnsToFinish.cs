namespace Rollaroo.Game.Match;

/// <summary>
/// How many turns a seat playing alone needs, on average, to bring its four tokens home from where they stand, at the
/// start of one of its turns, moving as well as it can: the yard opens only on a six, home takes an exact landing,
/// and a six or a token reaching home rolls again. Worked out once, for every way four tokens may stand (the order of
/// the tokens does not matter), from the seats all home backwards.
/// </summary>
internal static class TurnsToFinish
{
    private const int Places = BoardGeometry.Home + 1;

    private static readonly Lazy<float[]> Table = new(Build);

    /// <summary>Works the table out on the thread pool, ahead of the first look that needs it (about a tenth of a second).</summary>
    public static void PrepareInBackground() => ThreadPool.QueueUserWorkItem(static _ => _ = Table.Value);

    /// <summary>The turns from path indices <paramref name="a"/> to <paramref name="d"/> (0 the yard, 57 home), in any order.</summary>
    public static double Of(int a, int b, int c, int d)
    {
        Sort(ref a, ref b, ref c, ref d);
        return Table.Value[Rank(a, b, c, d)];
    }

    // The table's place of four sorted indices: each multiset of four of the 58 places has a place of its own.
    private static int Rank(int a, int b, int c, int d) =>
        a + (b + 1) * b / 2 + (c + 2) * (c + 1) * c / 6 + (d + 3) * (d + 2) * (d + 1) * d / 24;

    private static void Sort(ref int a, ref int b, ref int c, ref int d)
    {
        if (a > b) (a, b) = (b, a);
        if (c > d) (c, d) = (d, c);
        if (a > c) (a, c) = (c, a);
        if (b > d) (b, d) = (d, b);
        if (b > c) (b, c) = (c, b);
    }

    private static float[] Build()
    {
        var turns = new float[Rank(0, 0, 0, Places)];
        Span<int> at = stackalloc int[Seats.TokensPerSeat];

        // Every move adds to the sum of the indices, so a board's successors are worked out before it.
        for (int sum = Seats.TokensPerSeat * BoardGeometry.Home - 1; sum >= 0; sum--)
        {
            for (int a = 0; a < Places && 4 * a <= sum; a++)
            {
                for (int b = a; b < Places && a + 3 * b <= sum; b++)
                {
                    for (int c = b; c < Places && a + b + 2 * c <= sum; c++)
                    {
                        int d = sum - a - b - c;
                        if (d >= Places)
                        {
                            continue;
                        }

                        at[0] = a;
                        at[1] = b;
                        at[2] = c;
                        at[3] = d;
                        turns[Rank(a, b, c, d)] = (float)FromStartOfTurn(turns, at);
                    }
                }
            }
        }

        return turns;
    }

    // A roll with no move to make costs a turn (a six rolls again); otherwise the best of the moves.
    private static double FromStartOfTurn(float[] turns, ReadOnlySpan<int> at)
    {
        double sum = 0;
        int wasted = 0;
        int rollsAgainWithNoMove = 0;
        Span<int> next = stackalloc int[Seats.TokensPerSeat];
        for (int roll = 1; roll <= MoveRules.Six; roll++)
        {
            double best = double.PositiveInfinity;
            for (int token = 0; token < Seats.TokensPerSeat; token++)
            {
                if ((token > 0 && at[token] == at[token - 1]) || !MoveRules.CanMove(at[token], roll))
                {
                    continue;
                }

                at.CopyTo(next);
                next[token] = MoveRules.Landing(at[token], roll);
                int a = next[0], b = next[1], c = next[2], d = next[3];
                Sort(ref a, ref b, ref c, ref d);
                double after = turns[Rank(a, b, c, d)];
                bool again = roll == MoveRules.Six || next[token] == BoardGeometry.Home;

                // A turn that rolls again goes on: the board's turns less the one already begun (none once all are home).
                best = Math.Min(best, again && a < BoardGeometry.Home ? after - 1 : after);
            }

            if (double.IsPositiveInfinity(best))
            {
                if (roll == MoveRules.Six)
                {
                    rollsAgainWithNoMove++;
                }
                else
                {
                    wasted++;
                }
            }
            else
            {
                sum += best;
            }
        }

        // This turn's own rolls that come back to the same board: x = 1 + (sum + wasted * x + again * (x - 1)) / 6.
        int moved = MoveRules.Six - wasted - rollsAgainWithNoMove;
        return moved == 0 ? 0 : (MoveRules.Six + sum - rollsAgainWithNoMove) / moved;
    }
}
