namespace Rollaroo.Game.Match;

/// <summary>Which token may move with which value: the yard opens on a six, home needs an exact landing.</summary>
public static class MoveRules
{
    public const int Six = 6;

    /// <summary>Whether a token at path index <paramref name="index"/> may move with die value <paramref name="dice"/>.</summary>
    public static bool CanMove(int index, int dice)
    {
        if (dice is < 1 or > Six)
        {
            return false;
        }

        if (index == 0)
        {
            return dice == Six;
        }

        return index is >= 1 and < BoardGeometry.Home && index + dice <= BoardGeometry.Home;
    }

    /// <summary>The index a move ends on: a six takes a yard token to its start square, otherwise the value is walked.</summary>
    public static int Landing(int index, int dice) => index == 0 ? 1 : index + dice;
}
