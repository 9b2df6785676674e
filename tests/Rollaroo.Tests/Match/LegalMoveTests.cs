using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Match;

public class LegalMoveTests
{
    [Theory]
    [InlineData(0, 6, true)]   // the yard opens on a six
    [InlineData(0, 5, false)]
    [InlineData(10, 3, true)]
    [InlineData(51, 6, true)]  // lands exactly home
    [InlineData(52, 5, true)]
    [InlineData(52, 6, false)] // 58 passes home
    [InlineData(56, 1, true)]
    [InlineData(56, 2, false)]
    [InlineData(57, 1, false)] // a token home never moves
    [InlineData(57, 6, false)]
    [InlineData(10, 0, false)] // nothing rolled yet
    public void A_token_may_move_by_the_yard_and_exact_landing_rules(int index, int dice, bool movable) =>
        Assert.Equal(movable, MoveRules.CanMove(index, dice));

    [Fact]
    public void A_roll_without_a_move_passes_the_turn_at_once()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour);

        // All four tokens are in the yard and only a six opens it, so a 4 moves nothing.
        match.Roll(Player.Player1, 4);

        Assert.Equal(Player.Player2, match.Gameplay.PlayerTurn);
        Assert.True(match.Die(Player.Player2).Interactable);
        Assert.False(match.Die(Player.Player1).Interactable);
    }

    [Fact]
    public void A_six_with_nothing_movable_gives_the_same_seat_another_roll()
    {
        // With a six these tokens would reach 62, 61, 60 and 59, all past home at 57, and none is
        // left in the yard to open.
        var match = TestMatch.Start(SeatSetup.LocalFour)
            .Put(Player.Player1, 1, 56).Put(Player.Player1, 2, 55).Put(Player.Player1, 3, 54).Put(Player.Player1, 4, 53);

        match.Roll(Player.Player1, 6);

        Assert.Equal(Player.Player1, match.Gameplay.PlayerTurn);
        Assert.Equal(0, match.Gameplay.Roll);
        Assert.True(match.Die(Player.Player1).Interactable);
    }

    [Fact]
    public void A_six_with_all_tokens_in_the_yard_marks_all_four()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour);

        match.Roll(Player.Player1, 6);

        Assert.Equal(4, match.Gameplay.MovableTokens.Count);
        Assert.Equal(4, match.Hints.MoveTokenParent!.Children.Count);
    }

    [Fact]
    public void The_only_movable_token_moves_by_itself_half_a_second_after_the_roll()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(Player.Player1, 1, 10);

        match.Roll(Player.Player1, 3);
        Assert.Empty(match.Hints.MoveTokenParent!.Children);

        // Stops two frames short of the half second, so the token must still stand on 10.
        match.Run(0.5 - 2 * TestMatch.Frame);
        Assert.Equal(match.SquareCentre(Player.Player1, 10), match.Token(Player.Player1, 1).Position);

        // Leaves time for the rest of the delay and three steps of 0.12 seconds, 10 to 13.
        match.Run(0.5 + 3 * 0.12);
        Assert.Equal(13, match.Index(Player.Player1, 1));
        Assert.Equal(Player.Player2, match.Gameplay.PlayerTurn);
    }
}
