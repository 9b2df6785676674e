using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Board;

/// <summary>
/// Spreads the tokens that share a square side by side, each on its own drawing layer, so all stay
/// visible and tappable. Every placement starts from the square's centre, so it never accumulates.
/// </summary>
public static class StackLayout
{
    /// <summary>Horizontal offsets in board units by the number of tokens laid out, in list order.</summary>
    private static readonly float[][] Offsets =
    [
        [],
        [],
        [0, 8],
        [-1, 6, 13],
        [-8, -1, 6, 13],
        [-8, -2, 4, 10, 16],
    ];

    public const int MaxLaidOut = 5;

    /// <summary>The landing square after a token has arrived: the others first, the newcomer last and on top.</summary>
    public static void AdjustLanding(BoardQueries? board, Element token)
    {
        if (board is null)
        {
            return;
        }

        var list = board.TokensSharingSquare(token, true);
        if (list.Count is >= 2 and <= MaxLaidOut)
        {
            Place(board, list, list.Count);
        }
    }

    /// <summary>The square a token is about to leave, laid out for the tokens that stay.</summary>
    public static void AdjustLeaving(BoardQueries? board, Element token)
    {
        if (board is null)
        {
            return;
        }

        var list = board.TokensSharingSquare(token, false);
        board.DestroyLayer(token);
        if (list.Count is >= 2 and < MaxLaidOut)
        {
            Place(board, list, list.Count);
        }
        else if (list.Count == 1)
        {
            board.TakeDefaultPosition(list[0]);
        }
    }

    /// <summary>Places exactly <paramref name="count"/> tokens by the offsets table; a list of another length is left alone.</summary>
    public static void Place(BoardQueries? board, List<Element> tokens, int count)
    {
        if (board is null || tokens.Count != count || count < 2 || count > MaxLaidOut)
        {
            return;
        }

        var offsets = Offsets[count];
        for (int i = 0; i < count; i++)
        {
            var token = tokens[i];
            board.TakeDefaultPosition(token);
            token.Position += new Vector2(offsets[i], 0);
            board.CreateLayer(token, i, true);
        }
    }
}
