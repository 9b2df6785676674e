using System.Numerics;

namespace Rollaroo.Game.Match;

/// <summary>
/// Where every path index of every seat lies on the 15 x 15 grid, and when two indices of two seats
/// name the same square. Seat N's path is seat 1's turned N - 1 quarter turns counter-clockwise.
/// </summary>
public static class BoardGeometry
{
    public const float Pitch = 200f / 7f;
    public const int Home = 57;
    public const int LastTrackIndex = 51;
    public const int TrackLength = 52;

    /// <summary>The eight safe squares, in any seat's own frame.</summary>
    public static readonly IReadOnlyList<int> SafeIndices = [1, 9, 14, 22, 27, 35, 40, 48];

    private static readonly (int C, int R)[] Seat1Cells = BuildSeat1Cells();

    private static readonly Vector2[][] YardSpots =
    [
        [new(-156, -156), new(-101, -156), new(-156, -101), new(-101, -101)],
        [new(156, -156), new(102, -156), new(156, -102), new(102, -102)],
        [new(156, 102), new(102, 102), new(156, 156), new(102, 156)],
        [new(-156, 156), new(-101, 156), new(-156, 101), new(-101, 101)],
    ];

    /// <summary>Start offset of each seat on the track, counted in seat 1's walking order.</summary>
    public static int StartOffset(Player seat) => seat switch
    {
        Player.Player1 => 0,
        Player.Player2 => 39,
        Player.Player3 => 26,
        _ => 13,
    };

    /// <summary>The grid cell of a path index 1 to 57 of a seat.</summary>
    public static (int C, int R) Cell(Player seat, int index)
    {
        if (index is < 1 or > Home)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "Path indices run from 1 to 57.");
        }

        var (c, r) = Seat1Cells[index - 1];
        for (int turn = 0; turn < (int)seat; turn++)
        {
            (c, r) = (-r, c);
        }

        return (c, r);
    }

    /// <summary>The anchored position on the board of a path index 1 to 57 of a seat.</summary>
    public static Vector3 Point(Player seat, int index)
    {
        var (c, r) = Cell(seat, index);
        return new Vector3(c * Pitch, r * Pitch, 0);
    }

    /// <summary>The yard spot of a token numbered 1 to 4.</summary>
    public static Vector3 YardSpot(Player seat, int tokenNumber)
    {
        var spot = YardSpots[(int)seat][tokenNumber - 1];
        return new Vector3(spot, 0);
    }

    /// <summary>Whether index a of seat A and index b of another seat B stand on one track square.</summary>
    public static bool SharesSquare(Player seatA, int a, Player seatB, int b)
    {
        if (seatA == seatB || a is < 1 or > LastTrackIndex || b is < 1 or > LastTrackIndex)
        {
            return false;
        }

        return (a - 1 + StartOffset(seatA)) % TrackLength == (b - 1 + StartOffset(seatB)) % TrackLength;
    }

    public static bool IsSafe(int index) => SafeIndices.Contains(index);

    private static (int C, int R)[] BuildSeat1Cells()
    {
        var cells = new List<(int, int)>(Home);
        for (int r = -6; r <= -2; r++) cells.Add((-1, r));      // 1..5 up
        for (int c = -2; c >= -7; c--) cells.Add((c, -1));      // 6..11 left
        cells.Add((-7, 0));                                     // 12
        for (int c = -7; c <= -2; c++) cells.Add((c, 1));       // 13..18 right
        for (int r = 2; r <= 7; r++) cells.Add((-1, r));        // 19..24 up
        cells.Add((0, 7));                                      // 25
        for (int r = 7; r >= 2; r--) cells.Add((1, r));         // 26..31 down
        for (int c = 2; c <= 7; c++) cells.Add((c, 1));         // 32..37 right
        cells.Add((7, 0));                                      // 38
        for (int c = 7; c >= 2; c--) cells.Add((c, -1));        // 39..44 left
        for (int r = -2; r >= -7; r--) cells.Add((1, r));       // 45..50 down
        cells.Add((0, -7));                                     // 51
        for (int r = -6; r <= -2; r++) cells.Add((0, r));       // 52..56 home column
        cells.Add((0, 0));                                      // 57 home
        return [.. cells];
    }
}
