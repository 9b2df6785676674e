using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Players;

public class HintTests
{
    private const Player P1 = Player.Player1;

    [Fact]
    public void A_six_marks_yard_slots_and_board_squares_above_every_movable_token()
    {
        // On a six, token 1 can walk and tokens 3 and 4 can leave the yard, but 55 + 6 passes home
        // at 57, so three markers are expected.
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(P1, 1, 10).Put(P1, 2, 55);

        match.Roll(P1, 6);

        var markers = match.Hints.MoveTokenParent!.Children;
        var rise = new Vector2(0, 20);
        Assert.Equal(
            [match.SquareCentre(P1, 10) + rise, TestMatch.Flat(BoardGeometry.YardSpot(P1, 3)) + rise, TestMatch.Flat(BoardGeometry.YardSpot(P1, 4)) + rise],
            markers.Select(m => m.Position));
        Assert.All(markers, m => Assert.Equal(("TokenHint", true, 6), (m.Name, m.OverrideSorting, m.SortOrder)));
    }

    [Fact]
    public void Tapping_a_marked_token_clears_every_marker_before_it_walks()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(P1, 1, 10);
        match.Roll(P1, 6);

        match.TapToken(P1, 1);

        Assert.Empty(match.Hints.MoveTokenParent!.Children);
        // The index changes only on landing, so 10 shows that the markers went before the walk was
        // over.
        Assert.Equal(10, match.Index(P1, 1));
    }

    [Fact]
    public void Space_rolls_the_users_die_only_while_it_may_be_pressed()
    {
        var match = TestMatch.Start(SeatSetup.ComputerTwo);

        // A 2 gives no move from the yard, so the turn passes to the computer within this step.
        match.Dice.Enqueue(2);
        match.World.Input.EnqueueKey(Key.Space);
        match.Step();
        Assert.Equal(Player.Player3, match.Gameplay.PlayerTurn);

        match.World.Input.EnqueueKey(Key.Space);
        match.Step();
        // The count stays at 1 from the first press, so the second Space reached neither die.
        Assert.Equal(1, match.Die(P1).ClickCount);
        Assert.Equal(0, match.Die(Player.Player3).ClickCount);
    }

    [Fact]
    public void A_number_key_picks_that_token_while_it_carries_a_marker()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(P1, 1, 55).Put(P1, 2, 10).Put(P1, 3, 20);
        match.Roll(P1, 3);

        match.World.Input.EnqueueKey(Key.Digit1); // not marked: 55 + 3 passes home
        match.World.Input.EnqueueKey(Key.Digit3);
        match.Step();
        match.Run(1);

        // Digit3 means token number 3, not the third marker: only tokens 2 and 3 are marked here,
        // and 20 + 3 = 23.
        Assert.Equal([55, 10, 23], new[] { match.Index(P1, 1), match.Index(P1, 2), match.Index(P1, 3) });
    }
}
