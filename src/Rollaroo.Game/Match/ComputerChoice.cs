using Rollaroo.Engine.Time;

namespace Rollaroo.Game.Match;

/// <summary>
/// How a computer seat picks its token, on the match alone. Normal: out of the yard on a six, else a move that
/// captures, else one that ends on a safe square or home, else the token furthest along. Easy picks any legal
/// move by chance; Hard looks a roll ahead (<see cref="LookAheadChoice"/>).
/// </summary>
public static class ComputerChoice
{
    /// <summary>
    /// The token number (1 to 4) the seat in turn moves with its roll at <paramref name="level"/>, or 0 when none may
    /// move. Easy draws from <paramref name="random"/>, so that a seeded source plays the same match again.
    /// </summary>
    public static int Choose(Match match, ComputerLevel level, IRandomSource random) => level switch
    {
        ComputerLevel.Easy => AnyLegal(match, random),
        ComputerLevel.Hard => LookAheadChoice.Choose(match),
        _ => Choose(match),
    };

    /// <summary>Any token that may move, each as likely; 0 when none may.</summary>
    public static int AnyLegal(Match match, IRandomSource random)
    {
        var movable = match.MovableTokens;
        return movable.Count switch
        {
            0 => 0,
            1 => movable[0],
            _ => movable[random.Range(0, movable.Count)],
        };
    }

    /// <summary>The Normal rules' token number (1 to 4) for the seat in turn's roll, or 0 when none may move.</summary>
    public static int Choose(Match match)
    {
        var movable = match.MovableTokens;
        if (movable.Count == 0)
        {
            return 0;
        }

        var seat = match.Turn;
        int roll = match.State.Roll;
        int IndexOf(int number) => match.State.TokenIndex(seat, number);

        if (roll == MoveRules.Six && movable.FirstOrDefault(n => IndexOf(n) == 0) is > 0 and var freed)
        {
            return freed;
        }

        var onTheWay = movable.Where(n => IndexOf(n) != 0).ToList();
        if (onTheWay.FirstOrDefault(n => Captures(match, seat, IndexOf(n) + roll)) is > 0 and var capturing)
        {
            return capturing;
        }

        if (onTheWay.FirstOrDefault(n => IndexOf(n) + roll == BoardGeometry.Home || BoardGeometry.IsSafe(IndexOf(n) + roll)) is > 0 and var safe)
        {
            return safe;
        }

        // The furthest along; the lower number on a tie. A yard token is chosen only when nothing else moves.
        return onTheWay.Count > 0 ? onTheWay.OrderByDescending(IndexOf).ThenBy(n => n).First() : movable[0];
    }

    private static bool Captures(Match match, Player mover, int landing)
    {
        if (landing > BoardGeometry.LastTrackIndex || BoardGeometry.IsSafe(landing))
        {
            return false;
        }

        foreach (var seat in Seats.All)
        {
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                if (BoardGeometry.SharesSquare(mover, landing, seat, match.State.TokenIndex(seat, number)))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
