using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Match;

public class OneMovePerRollTests
{
    private const Player P1 = Player.Player1;

    [Fact]
    public void Two_quick_taps_on_two_marked_tokens_move_only_the_first()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour);
        match.Roll(P1, 6);

        // Both taps are queued before the next frame, so the second arrives with no frame run
        // after the first.
        Assert.True(match.EnqueueTapOn(match.Token(P1, 2)));
        Assert.True(match.EnqueueTapOn(match.Token(P1, 3)));
        match.Step();
        match.Run(1);

        // Token 2 leaves the yard and lands on 1; token 3 stays at 0.
        Assert.Equal([0, 1, 0, 0], [match.Index(P1, 1), match.Index(P1, 2), match.Index(P1, 3), match.Index(P1, 4)]);
    }

    [Fact]
    public void A_tap_during_the_delayed_automatic_move_changes_nothing()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(P1, 1, 10);
        match.Roll(P1, 3);

        // 0.2 seconds falls inside the half-second wait before the automatic move.
        match.Run(0.2);
        match.TapToken(P1, 1);
        match.TapToken(P1, 2);
        match.Run(2);

        Assert.Equal(13, match.Index(P1, 1));
        Assert.Equal(0, match.Index(P1, 2));
        Assert.Equal(Player.Player2, match.Gameplay.PlayerTurn);
    }

    [Fact]
    public void A_tap_before_the_roll_or_on_another_seats_token_changes_nothing()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(P1, 1, 10).Put(Player.Player2, 1, 10);

        match.TapToken(P1, 1);
        match.Roll(P1, 6);
        match.Gameplay.Element.Find("Content/Board/Player2/Token_1")!.GetComponent<Rollaroo.Engine.CircleCollider>()!.Enabled = true;
        match.TapToken(Player.Player2, 1);
        match.Run(1);

        Assert.Equal(10, match.Index(P1, 1));
        Assert.Equal(10, match.Index(Player.Player2, 1));
        Assert.Equal(4, match.Hints.MarkerCount);
    }

    [Fact]
    public void A_walk_started_for_a_used_roll_or_without_an_accepted_move_moves_nothing()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(P1, 1, 10);
        match.Roll(P1, 3);
        match.Run(1.5);
        Assert.Equal(13, match.Index(P1, 1));

        // The roll is used and the turn has passed: a late start for that roll walks nowhere.
        match.Gameplay.StartRoutine(match.Gameplay.WalkToken(match.Token(P1, 1), 13, 3));
        match.Run(1);
        Assert.Equal(13, match.Index(P1, 1));

        // Held after a used roll (the seat still in turn, its roll spent): still nothing.
        match.Put(Player.Player2, 1, 5);
        match.Roll(Player.Player2, 2);
        match.Run(1.5);
        Assert.Equal(7, match.Index(Player.Player2, 1));
        match.Gameplay.StartRoutine(match.Gameplay.WalkToken(match.Token(Player.Player2, 1), 7, 2));
        match.Run(1);
        Assert.Equal(7, match.Index(Player.Player2, 1));
        Assert.False(match.Gameplay.RollTaken);
    }
}
