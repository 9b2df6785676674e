using Rollaroo.Engine;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Players;

/// <summary>The computer seat's choice of token for a roll.</summary>
internal static class ComputerPolicy
{
    /// <summary>Out of the yard on a six, else capture, else a safe square or home, else the furthest token.</summary>
    internal static Element? Choose(Gameplay match, Player turn, int dice)
    {
        if (match.Board is null)
        {
            return null;
        }

        Element? token = dice == MoveRules.Six ? TokenToBringOut(match, turn) : null;
        return token
            ?? TokenThatCaptures(match, turn, dice)
            ?? TokenToSafety(match, turn, dice)
            ?? FurthestMovableToken(match, turn, dice);
    }

    /// <summary>The first token of the seat in its yard.</summary>
    private static Element? TokenToBringOut(Gameplay match, Player turn)
    {
        foreach (var token in match.Tokens(turn))
        {
            if (BoardQueries.IndexOf(token) == 0)
            {
                return token;
            }
        }

        return null;
    }

    /// <summary>The first token on the board whose move would capture.</summary>
    private static Element? TokenThatCaptures(Gameplay match, Player turn, int dice)
    {
        foreach (var token in match.Tokens(turn))
        {
            int index = BoardQueries.IndexOf(token);
            if (index != 0 && Captures.Victims(match, turn, index + dice).Count > 0)
            {
                return token;
            }
        }

        return null;
    }

    /// <summary>The first token on the board whose move ends on a safe square or exactly home.</summary>
    private static Element? TokenToSafety(Gameplay match, Player turn, int dice)
    {
        foreach (var token in match.Tokens(turn))
        {
            int index = BoardQueries.IndexOf(token);
            int landing = index + dice;
            if (index != 0 && landing <= BoardGeometry.Home && (landing == BoardGeometry.Home || BoardGeometry.IsSafe(landing)))
            {
                return token;
            }
        }

        return null;
    }

    /// <summary>Of the tokens on the board that can move, the one furthest along; the earlier in list order on a tie.</summary>
    private static Element? FurthestMovableToken(Gameplay match, Player turn, int dice)
    {
        Element? best = null;
        int bestIndex = -1;
        foreach (var token in match.Tokens(turn))
        {
            int index = BoardQueries.IndexOf(token);
            if (index != 0 && index + dice <= BoardGeometry.Home && index > bestIndex)
            {
                best = token;
                bestIndex = index;
            }
        }

        return best;
    }
}
