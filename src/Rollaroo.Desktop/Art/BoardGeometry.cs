using System;
using System.Linq;
using System.Collections.Generic;

namespace Rollaroo.Desktop.Art;

/// <summary>
/// Where things sit on the 15 x 15 board, in cell coordinates: (0,0) is the centre cell,
/// x grows right and y grows up, so (c, 7) is the top row.
/// </summary>
internal static class BoardGeometry
{
    /// <summary>Path indices (of any seat's own walk) that are safe: the start square and 8 steps past each start.</summary>
    public static readonly int[] SafeIndices = [1, 9, 14, 22, 27, 35, 40, 48];

    /// <summary>Seat 1's walk; index 0 is unused (the yard) so indices match the game's step counts.</summary>
    private static readonly (int C, int R)[] SeatOnePath = BuildSeatOnePath();

    private static (int, int)[] BuildSeatOnePath()
    {
        var cells = new List<(int, int)> { (0, 0) };
        for (int r = -6; r <= -2; r++) cells.Add((-1, r));   // 1..5
        for (int c = -2; c >= -7; c--) cells.Add((c, -1));   // 6..11
        cells.Add((-7, 0));                                  // 12
        for (int c = -7; c <= -2; c++) cells.Add((c, 1));    // 13..18
        for (int r = 2; r <= 7; r++) cells.Add((-1, r));     // 19..24
        cells.Add((0, 7));                                   // 25
        for (int r = 7; r >= 2; r--) cells.Add((1, r));      // 26..31
        for (int c = 2; c <= 7; c++) cells.Add((c, 1));      // 32..37
        cells.Add((7, 0));                                   // 38
        for (int c = 7; c >= 2; c--) cells.Add((c, -1));     // 39..44
        for (int r = -2; r >= -7; r--) cells.Add((1, r));    // 45..50
        cells.Add((0, -7));                                  // 51
        for (int r = -6; r <= -2; r++) cells.Add((0, r));    // 52..56 home column
        cells.Add((0, 0));                                   // 57 centre
        return [.. cells];
    }

    /// <summary>Turns a seat-1 cell into the matching cell of another seat (quarter turns counter-clockwise).</summary>
    public static (int C, int R) Turn((int C, int R) cell, int seat)
    {
        var (c, r) = cell;
        for (int i = 1; i < seat; i++) (c, r) = (-r, c);
        return (c, r);
    }

    public static (int C, int R) PathCell(int seat, int index) => Turn(SeatOnePath[index], seat);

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
        for (int i = 52; i <= 56; i++) yield return PathCell(seat, i);
    }

    /// <summary>Safe squares that are not start squares; they carry a star.</summary>
    public static IEnumerable<(int C, int R)> StarCells()
    {
        foreach (int i in SafeIndices)
        {
            var cell = PathCell(1, i);
            bool isStart = Enumerable.Range(1, 4).Any(s => StartCell(s) == cell);
            if (!isStart) yield return cell;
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

    /// <summary>Yard slot centres in layout units (one cell = 200/7 units), as the game lays tokens out.</summary>
    private static readonly (float X, float Y)[][] YardSlotUnits =
    [
        [(-156, -156), (-101, -156), (-156, -101), (-101, -101)],
        [(156, -156), (102, -156), (156, -102), (102, -102)],
        [(156, 102), (102, 102), (156, 156), (102, 156)],
        [(-156, 156), (-101, 156), (-156, 101), (-101, 101)],
    ];

    public static IEnumerable<(float C, float R)> YardSlots(int seat) =>
        YardSlotUnits[seat - 1].Select(u => (u.X * 7f / 200f, u.Y * 7f / 200f));
}
