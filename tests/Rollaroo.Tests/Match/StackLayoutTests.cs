using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Match;

public class StackLayoutTests
{
    private const Player P1 = Player.Player1;
    private const Player P2 = Player.Player2;

    // Seat 1's index 9 is seat 2's index 22: a shared safe square.
    private const int Square = 9;
    private const int SameSquareForSeat2 = 22;

    /// <summary>
    /// Offsets run in stack order, the newcomer last: of three tokens, the first stands at -1, the
    /// second at 6 and the newcomer at 13.
    /// </summary>
    [Theory]
    [InlineData(2, new float[] { 0, 8 })]
    [InlineData(3, new float[] { -1, 6, 13 })]
    [InlineData(4, new float[] { -8, -1, 6, 13 })]
    [InlineData(5, new float[] { -8, -2, 4, 10, 16 })]
    public void Tokens_on_one_square_are_spread_with_the_newcomer_last_and_on_top(int count, float[] offsets)
    {
        var match = TestMatch.Start(SeatSetup.LocalFour);
        var stack = Stack(match, count);

        match.Gameplay.StackOnLanding(stack[^1], Square);
        var first = Snapshot(stack);
        // Landing the same token again must change nothing; the snapshots are compared at the end.
        match.Gameplay.StackOnLanding(stack[^1], Square);

        var centre = match.SquareCentre(P1, Square);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(centre + new Vector2(offsets[i], 0), stack[i].Position);
            Assert.True(stack[i].OverrideSorting);
            Assert.Equal(i, stack[i].SortOrder);
        }

        Assert.Equal(first, Snapshot(stack));
    }

    [Fact]
    public void A_sixth_token_leaves_the_square_as_it_was()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour);
        var stack = Stack(match, 5);
        match.Gameplay.StackOnLanding(stack[^1], Square);
        var before = Snapshot(stack);

        // Seat 1 already has all four tokens on the square and seat 2 one, so the sixth is seat
        // 2's second.
        match.Put(P2, 2, SameSquareForSeat2);
        match.Gameplay.StackOnLanding(match.Token(P2, 2), SameSquareForSeat2);

        Assert.Equal(before, Snapshot(stack));
        Assert.Equal(match.SquareCentre(P1, Square), match.Token(P2, 2).Position);
        Assert.False(match.Token(P2, 2).OverrideSorting);
    }

    [Fact]
    public void When_a_token_walks_off_three_the_two_left_are_laid_out_again_and_it_lands_alone_centred()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(P1, 1, 10).Put(P1, 2, 10).Put(P1, 3, 10);
        match.Gameplay.StackOnLanding(match.Token(P1, 3), 10);

        // Three tokens can move by 3, so nothing moves by itself and the tap picks the one that
        // leaves.
        match.Roll(P1, 3);
        match.TapToken(P1, 3);
        match.Run(1);

        var centre = match.SquareCentre(P1, 10);
        Assert.Equal(centre, match.Token(P1, 1).Position);
        // Two tokens stand at 0 and 8, so this one moves from its place in the row of three to the
        // second place of two.
        Assert.Equal(centre + new Vector2(8, 0), match.Token(P1, 2).Position);
        Assert.Equal(match.SquareCentre(P1, 13), match.Token(P1, 3).Position);
        Assert.False(match.Token(P1, 3).OverrideSorting);
    }

    [Fact]
    public void A_walk_onto_an_occupied_square_keeps_the_newcomer_beside_the_token_there()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(P1, 1, 6).Put(P2, 1, SameSquareForSeat2);

        // Seat 1 has one movable token, so it walks from 6 to 9 without a tap.
        match.Roll(P1, 3);
        match.Run(2);

        var centre = match.SquareCentre(P1, Square);
        Assert.Equal(centre, match.Token(P2, 1).Position);
        Assert.Equal(centre + new Vector2(8, 0), match.Token(P1, 1).Position);
        Assert.Equal(1, match.Token(P1, 1).SortOrder);
    }

    [Fact]
    public void Of_two_tokens_the_one_that_stays_returns_to_the_centre()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(P1, 1, 10).Put(P1, 2, 10);
        match.Gameplay.StackOnLanding(match.Token(P1, 2), 10);

        match.Roll(P1, 2);
        match.TapToken(P1, 2);
        match.Run(1);

        Assert.Equal(match.SquareCentre(P1, 10), match.Token(P1, 1).Position);
        Assert.Equal(12, match.Index(P1, 2));
    }

    // Seat 1's tokens 2.. first, then seat 2's, with seat 1's Token_1 arriving last: the query's order.
    private static List<Element> Stack(TestMatch match, int count)
    {
        var others = new List<Element>();
        for (int number = 2; number <= 4 && others.Count < count - 1; number++)
        {
            match.Put(P1, number, Square);
            others.Add(match.Token(P1, number));
        }

        // Reached only for a stack of five, when seat 1's tokens 2 to 4 are not enough. The helper
        // can supply no more than five.
        if (others.Count < count - 1)
        {
            match.Put(P2, 1, SameSquareForSeat2);
            others.Add(match.Token(P2, 1));
        }

        match.Put(P1, 1, Square);
        others.Add(match.Token(P1, 1));
        return others;
    }

    /// <summary>
    /// Copies positions and sort orders as values, so later layout changes do not alter a snapshot
    /// already taken.
    /// </summary>
    private static (Vector2, int)[] Snapshot(List<Element> tokens) => [.. tokens.Select(t => (t.Position, t.SortOrder))];
}
