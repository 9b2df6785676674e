using Rollaroo.Game.Match;

namespace Rollaroo.Desktop.Art;

/// <summary>
/// The board's geometry as the painter needs it, in cell coordinates: (0,0) is the centre cell,
/// x grows right and y grows up, so (c, 7) is the top row. Seats are numbered 1 to 4.
/// </summary>
internal static class BoardArtLayout
{
    private static Player Seat(int seat) => (Player)(seat - 1);

    public static (int C, int R) PathCell(int seat, int index) => BoardGeometry.Cell(Seat(seat), index);

    public static (int C, int R) StartCell(int seat) => PathCell(seat, 1);

    /// <summary>Unit step (board axes, y up) a token takes when leaving the start square.</summary>
    public static (int Dc, int Dr) StartDirection(int seat)
    {
        var a = PathCell(seat, 1);
        var b = PathCell(seat, 2);
        return (b.C - a.C, b.R - a.R);
    }

    public static IEnumerable<(int C, int R)> HomeColumn(int seat)
    {
        for (int i = 52; i <= 56; i++)
        {
            yield return PathCell(seat, i);
        }
    }

    /// <summary>Safe squares that are not start squares; they carry a star.</summary>
    public static IEnumerable<(int C, int R)> StarCells()
    {
        foreach (int i in BoardGeometry.SafeIndices)
        {
            var cell = PathCell(1, i);
            bool isStart = Enumerable.Range(1, 4).Any(s => StartCell(s) == cell);
            if (!isStart)
            {
                yield return cell;
            }
        }
    }

    /// <summary>Cells of the cross-shaped track, excluding the 3 x 3 centre.</summary>
    public static bool IsTrack(int c, int r) =>
        (Math.Abs(c) <= 1 || Math.Abs(r) <= 1) && !(Math.Abs(c) <= 1 && Math.Abs(r) <= 1);

    /// <summary>Centre of a seat's 6 x 6 yard block.</summary>
    public static (float C, float R) YardCentre(int seat) => seat switch
    {
        1 => (-4.5f, -4.5f),
        2 => (4.5f, -4.5f),
        3 => (4.5f, 4.5f),
        4 => (-4.5f, 4.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(seat)),
    };

    /// <summary>The yard spots the game puts tokens on, in cells.</summary>
    public static IEnumerable<(float C, float R)> YardSlots(int seat)
    {
        for (int number = 1; number <= 4; number++)
        {
            var spot = BoardGeometry.YardSpot(Seat(seat), number);
            yield return (spot.X / BoardGeometry.Pitch, spot.Y / BoardGeometry.Pitch);
        }
    }
}
