/*
 * Pins down the map from a seat and path index to a grid cell, and the rule for when two seats'
 * tokens share a square. Index 0 is the yard, 1 to 51 the shared track, 52 to 56 the seat's home
 * column and 57 the centre. Hand-written cells anchor the map first; later tests then use Cell as
 * the measure for SharesSquare. A change to the path layout therefore has to keep both in step.
 */
using Rollaroo.Game.Match;
using static Rollaroo.Game.Match.Player;

namespace Rollaroo.Tests.Board;

public class BoardGeometryTests
{
    [Theory]
    [InlineData(Player1, 1, -1, -6)]
    [InlineData(Player1, 5, -1, -2)]
    [InlineData(Player1, 6, -2, -1)]
    [InlineData(Player1, 12, -7, 0)]
    [InlineData(Player1, 25, 0, 7)]
    [InlineData(Player1, 51, 0, -7)]
    [InlineData(Player1, 52, 0, -6)]   // neighbour of 51: the home column begins
    [InlineData(Player1, 56, 0, -2)]
    [InlineData(Player1, 57, 0, 0)]
    [InlineData(Player2, 1, 6, -1)]
    [InlineData(Player3, 1, 1, 6)]
    [InlineData(Player4, 1, -6, 1)]
    [InlineData(Player2, 52, 6, 0)]
    [InlineData(Player3, 56, 0, 2)]
    [InlineData(Player4, 54, -4, 0)]
    [InlineData(Player2, 13, -1, -7)]  // the square behind seat 1's start
    public void Path_indices_land_on_their_grid_cells(Player seat, int index, int c, int r)
    {
        Assert.Equal((c, r), BoardGeometry.Cell(seat, index));
    }

    [Fact]
    public void Every_path_steps_to_a_touching_cell_and_ends_in_the_centre()
    {
        foreach (var seat in Seats.All)
        {
            // The loop compares index with index + 1, so the last pair is 55 and 56. The step to
            // 57 is left out because it covers two cells, for seat 1 from (0, -2) to (0, 0).
            for (int index = 1; index < 56; index++)
            {
                var (c1, r1) = BoardGeometry.Cell(seat, index);
                var (c2, r2) = BoardGeometry.Cell(seat, index + 1);
                // The larger of the two differences is the distance when diagonals count as one
                // step: seat 1 goes from (-1, -2) at 5 to (-2, -1) at 6, which gives 1.
                Assert.Equal(1, Math.Max(Math.Abs(c1 - c2), Math.Abs(r1 - r2))); // corners are cut diagonally
            }

            Assert.Equal((0, 0), BoardGeometry.Cell(seat, 57));
        }
    }

    [Fact]
    public void Seat_one_never_enters_the_square_behind_its_start_which_seat_two_names_with_13()
    {
        // All 57 cells of seat 1 go into the set, home column included, so the cell is shown to be
        // missing from the whole path.
        var seat1Cells = Enumerable.Range(1, 57).Select(i => BoardGeometry.Cell(Player1, i)).ToHashSet();

        Assert.DoesNotContain((-1, -7), seat1Cells);
        Assert.DoesNotContain(Enumerable.Range(1, 51), i => BoardGeometry.SharesSquare(Player2, 13, Player1, i));
        // One square earlier the two paths do meet. Seat 1 then turns from 51 into its home
        // column, while seat 2 goes on to 13.
        Assert.True(BoardGeometry.SharesSquare(Player2, 12, Player1, 51));
        Assert.Equal(BoardGeometry.Cell(Player1, 51), BoardGeometry.Cell(Player2, 12));
    }

    /// <summary>
    /// The matches follow from a ring of 52 squares on which seats 2, 3 and 4 start 39, 26 and 13
    /// squares after seat 1. Seat 3's index 30 becomes 56, which wraps round to seat 1's index 4.
    /// </summary>
    [Theory]
    [InlineData(Player1, 14, Player4, 1, true)]
    [InlineData(Player2, 1, Player1, 40, true)]
    [InlineData(Player3, 30, Player1, 4, true)]
    [InlineData(Player4, 20, Player1, 33, true)]
    [InlineData(Player4, 20, Player1, 7, false)]
    [InlineData(Player1, 52, Player2, 13, false)]  // home columns never meet other seats
    [InlineData(Player1, 0, Player2, 40, false)]   // nor do yards
    [InlineData(Player1, 57, Player3, 57, false)]  // nor does home
    [InlineData(Player1, 10, Player1, 10, false)]  // the rule is between seats
    public void The_co_location_rule_matches_the_shared_grid_cell(Player a, int ia, Player b, int ib, bool same)
    {
        Assert.Equal(same, BoardGeometry.SharesSquare(a, ia, b, ib));
        // The rule must give the same answer with the two tokens swapped.
        Assert.Equal(same, BoardGeometry.SharesSquare(b, ib, a, ia));
    }

    [Fact]
    public void The_co_location_rule_agrees_with_the_geometry_on_every_track_pair()
    {
        // Takes each ordered pair of different seats over indices 1 to 51, 31,212 comparisons in
        // all, so an error in the wrap at one index cannot slip between the sample rows above.
        foreach (var a in Seats.All)
        foreach (var b in Seats.All.Where(s => s != a))
        for (int ia = 1; ia <= 51; ia++)
        for (int ib = 1; ib <= 51; ib++)
        {
            bool sameCell = BoardGeometry.Cell(a, ia) == BoardGeometry.Cell(b, ib);
            Assert.Equal(sameCell, BoardGeometry.SharesSquare(a, ia, b, ib));
        }
    }

    [Fact]
    public void Every_start_square_is_safe_in_every_frame()
    {
        foreach (var seat in new[] { Player2, Player3, Player4 })
        {
            // IsSafe takes an index without a seat, so each start is first translated into seat
            // 1's index. Single throws unless exactly one index matches.
            int seat1Index = Enumerable.Range(1, 51).Single(i => BoardGeometry.SharesSquare(seat, 1, Player1, i));
            Assert.True(BoardGeometry.IsSafe(seat1Index));
        }

        Assert.Equal([40, 27, 14], new[] { Player2, Player3, Player4 }
            .Select(s => Enumerable.Range(1, 51).Single(i => BoardGeometry.SharesSquare(s, 1, Player1, i))));
    }
}
