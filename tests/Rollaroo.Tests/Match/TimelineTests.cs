using System.Numerics;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Match;

/// <summary>Timing on the manual clock, in steps of 10 ms so every due time falls on a frame.</summary>
public class TimelineTests
{
    private const double Ms10 = 0.01;

    [Fact]
    public void A_walk_of_six_lasts_0_72_s()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(Player.Player1, 1, 10);
        match.Roll(Player.Player1, 6);

        Assert.True(match.EnqueueTapOn(match.Token(Player.Player1, 1)));
        match.Step(Ms10); // t = 0: the first step starts

        // At t = 0.71 the index still reads 10, since it changes only when the walk lands. One
        // more frame reaches 0.72, which is six steps of 0.12 s.
        match.Run(0.71, Ms10);
        Assert.Equal(10, match.Index(Player.Player1, 1));
        match.Step(Ms10);
        Assert.Equal(16, match.Index(Player.Player1, 1));
        Assert.Equal(match.SquareCentre(Player.Player1, 16), match.Token(Player.Player1, 1).Position);
    }

    [Fact]
    public void A_computer_seat_rolls_at_2_s_and_starts_its_move_at_3_s()
    {
        var match = TestMatch.Start(SeatSetup.ComputerTwo);
        match.Roll(Player.Player1, 2); // t = 0: no move, the computer's turn starts
        // Must be queued before the clock reaches 2.00, when the computer draws its face.
        match.Dice.Enqueue(6);
        var token = match.Token(Player.Player3, 1);
        var yard = token.Position;
        Assert.Equal(Player.Player3, match.Gameplay.PlayerTurn);

        match.Run(1.99, Ms10);
        // Player1's 2 is already cleared, so 0 means the computer has not rolled yet.
        Assert.Equal(0, match.Gameplay.Roll);
        match.Step(Ms10);
        Assert.Equal(6, match.Gameplay.Roll); // t = 2.00

        match.Run(1.0, Ms10);                   // t = 3.00: the move starts from the yard
        Assert.Equal(yard, token.Position);
        // The frame at 3.00 starts the move without shifting the token; the first change of
        // position shows at 3.01.
        match.Step(Ms10);
        Assert.NotEqual(yard, token.Position);
        match.Run(0.11, Ms10);                  // t = 3.12: on the start square
        Assert.Equal(1, match.Index(Player.Player3, 1));
    }

    [Fact]
    public void The_pending_computer_move_is_stopped_at_the_next_turn_start()
    {
        var match = TestMatch.Start(SeatSetup.ComputerTwo);
        match.Roll(Player.Player1, 2);
        match.Dice.Enqueue(6, 6);
        match.Run(2.0, Ms10);
        Assert.Equal(6, match.Gameplay.Roll);           // t = 2.0: rolled, its move due at 3.0

        match.Run(0.6, Ms10);
        match.Turn(Player.Player3);                       // t = 2.6: a turn start of the same seat offers the roll again, its move due at 3.6

        var token = match.Token(Player.Player3, 1);
        var yard = token.Position;
        match.Run(0.99, Ms10);                            // t = 3.59: the stopped move never came
        Assert.Equal(yard, token.Position);
        match.Run(0.02, Ms10);
        Assert.NotEqual(yard, token.Position);
    }

    [Fact]
    public void The_die_animates_its_frames_then_shows_the_rolled_face()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour);
        var picture = match.Gameplay.PlayerDice[0];

        match.Dice.Enqueue(4);
        match.World.Input.EnqueueTap(match.Die(Player.Player1).Element.CanvasPosition);
        match.Step(Ms10);
        Assert.Equal("dice/roll/0", picture.Sprite);
        match.Run(0.05, Ms10);
        Assert.Equal("dice/roll/1", picture.Sprite);
        // The clock is now 0.30 s past the tap, and the picture has changed from roll frames to
        // the face drawn from Dice.
        match.Run(0.25, Ms10);
        Assert.Equal("dice/4", picture.Sprite);
    }

    [Fact]
    public void The_turn_pointer_moves_beside_the_seat_to_play_and_bobs()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour);
        var pointer = match.Hints.Element;

        match.Roll(Player.Player1, 1);
        Assert.Equal(new Vector2(0, -290), pointer.Position);
        Assert.Equal(180, pointer.Rotation);

        // The bob moves X from 0 to 10 and back in 0.4 s, so the two checks catch its far point
        // and its return.
        match.Run(0.2, Ms10);
        Assert.Equal(10, pointer.Position.X, 3);
        match.Run(0.2, Ms10);
        Assert.Equal(0, pointer.Position.X, 3);

        match.Roll(Player.Player2, 1);
        Assert.Equal(new Vector2(0, 290), pointer.Position);
        Assert.Equal(180, pointer.Rotation);
        match.Roll(Player.Player3, 1);
        Assert.Equal(0, pointer.Rotation);
    }
}
