using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Players;

public class CollectorTests
{
    private const Player P1 = Player.Player1;
    private const Player P2 = Player.Player2;
    private const Player P3 = Player.Player3;

    [Fact]
    public void A_token_handed_in_twice_is_counted_once_and_hidden_both_times()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour);
        var token = match.Token(P2, 1);

        match.Collector.AddInCollector(token);
        token.SetActive(true);
        match.Collector.AddInCollector(token);

        Assert.Single(match.Collector.Finished(P2));
        Assert.False(token.ActiveSelf);
        Assert.Equal("1", match.Collector.WinCount!.Find("Player2/Text")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Against_the_computer_the_first_seat_home_ends_the_match_and_the_rest_follow_in_seat_order()
    {
        var match = TestMatch.Start(SeatSetup.ComputerFour).Home(P3, 1).Home(P3, 2).Home(P3, 3).Put(P3, 4, 54);
        match.Roll(P1, 1);
        match.Dice.Enqueue(1, 3); // seat 2 cannot move, seat 3 brings its last token home

        match.RunUntil(() => match.Gameplay.IsGameOver, seconds: 6);

        Assert.Equal(["CPU 2", "You", "CPU 1", "CPU 3"], match.Collector.ResultNames);
        match.Step(); // the losing screen shows the first finisher
        Assert.Equal("CPU 2 wins", match.World.Find("Canvas/WinningScreen/Content/Result")!.GetComponent<Text>()!.Value);
        Assert.True(match.Gameplay.IsGameOver);
        Assert.True(match.Gameplay.IsPlayer3Win);
        Assert.All(Seats.All, seat => Assert.DoesNotContain(match.Gameplay.Tokens(seat), t => t.ActiveSelf));

        // Nobody is presented after the result: no die to press, no computer rolling.
        match.Run(5);
        Assert.False(match.Die(P1).Interactable);
        Assert.Equal(3, match.Gameplay.Roll);
    }

    [Fact]
    public void Two_seats_against_the_computer_the_users_finish_puts_the_computer_second()
    {
        var match = TestMatch.Start(SeatSetup.ComputerTwo);

        match.Home(P1, 1).Home(P1, 2).Home(P1, 3).Home(P1, 4);

        Assert.Equal(["You", "CPU 1"], match.Collector.ResultNames);
        Assert.True(match.Gameplay.IsGameOver);
    }

    [Fact]
    public void A_match_ends_once_tokens_arriving_after_its_result_change_nothing()
    {
        var match = TestMatch.Start(SeatSetup.ComputerTwo);
        match.Home(P1, 1).Home(P1, 2).Home(P1, 3).Home(P1, 4);

        // The other seat's last walk ends after the result (online: a move still walking when the opponent has gone).
        match.Home(P3, 1).Home(P3, 2).Home(P3, 3).Home(P3, 4);
        match.Step();

        var stack = match.World.Instances.Get<Rollaroo.Game.Frontend.StackManager>()!.stack;
        Assert.Equal(1, stack.Count(panel => panel.Name == "WinningScreen"));
        Assert.Equal("You win", match.World.Find("Canvas/WinningScreen/Content/Result")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Pass_and_play_ends_when_one_seat_is_left()
    {
        var match = TestMatch.Start(SeatSetup.LocalThree);

        match.Home(P2, 1).Home(P2, 2).Home(P2, 3).Home(P2, 4);
        Assert.False(match.Gameplay.IsGameOver);
        Assert.True(match.Gameplay.IsPlayer2Win);

        match.Home(P1, 1).Home(P1, 2).Home(P1, 3).Home(P1, 4);
        Assert.True(match.Gameplay.IsGameOver);
        Assert.Equal(["Player 2", "Player 1", "Player 3"], match.Collector.ResultNames);
    }

    [Fact]
    public void Names_left_from_a_match_quit_before_its_result_do_not_count_in_the_next()
    {
        var match = TestMatch.Start(SeatSetup.LocalTwo);

        Assert.Empty(match.Collector.ResultNames);
        match.Home(P1, 1).Home(P1, 2).Home(P1, 3).Home(P1, 4);

        Assert.True(match.Gameplay.IsGameOver);
        Assert.Equal(["Player 1", "Player 2"], match.Collector.ResultNames);
    }
}
