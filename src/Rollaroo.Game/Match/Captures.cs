using Rollaroo.Engine;
using Rollaroo.Game.Players;

namespace Rollaroo.Game.Match;

/// <summary>Who is sent home when a token ends its move: every opposing token on an unsafe track square.</summary>
public static class Captures
{
    private static readonly Player[][] SearchOrder =
    [
        [Player.Player2, Player.Player3, Player.Player4],
        [Player.Player1, Player.Player3, Player.Player4],
        [Player.Player2, Player.Player1, Player.Player4],
        [Player.Player2, Player.Player3, Player.Player1],
    ];

    /// <summary>The tokens of other seats captured by a token of <paramref name="mover"/> ending on <paramref name="index"/>; a new list.</summary>
    public static List<Element> Victims(Gameplay match, Player mover, int index)
    {
        var victims = new List<Element>();
        if (index > BoardGeometry.LastTrackIndex || BoardGeometry.IsSafe(index))
        {
            return victims;
        }

        foreach (var seat in SearchOrder[(int)mover])
        {
            foreach (var token in match.Tokens(seat))
            {
                if (BoardGeometry.SharesSquare(mover, index, seat, BoardQueries.IndexOf(token)))
                {
                    victims.Add(token);
                }
            }
        }

        return victims;
    }
}
