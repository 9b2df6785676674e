using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Match;

public class CaptureTests
{
    private const Player P1 = Player.Player1;
    private const Player P2 = Player.Player2;
    private const Player P3 = Player.Player3;
    private const Player P4 = Player.Player4;

    // Other tokens are (seat, token number, index); the expected captures are (seat, token number).
    public static TheoryData<string, Player, int, int, (Player, int, int)[], (Player, int)[], bool> Cases => new()
    {
        { "unsafe square", P1, 10, 3, [(P2, 1, 26)], [(P2, 1)], true },
        { "two tokens of one seat", P1, 10, 3, [(P3, 1, 39), (P3, 2, 39)], [(P3, 1), (P3, 2)], true },
        { "tokens of two seats", P1, 10, 3, [(P2, 1, 26), (P3, 1, 39)], [(P2, 1), (P3, 1)], true },
        { "own token is no capture", P1, 10, 3, [(P1, 2, 13)], [], false },
        { "safe square", P1, 6, 3, [(P2, 1, 22)], [], false },
        { "start square", P1, 0, 6, [(P4, 1, 40)], [], true },
        { "passed on the way", P1, 10, 3, [(P2, 1, 24)], [], false },
        { "seat 4 onto 20", P4, 17, 3, [(P1, 1, 33), (P1, 2, 7)], [(P1, 1)], true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_token_ending_its_move_captures_the_opposing_tokens_on_an_unsafe_square(
        string why, Player mover, int from, int dice, (Player, int, int)[] others, (Player, int)[] captured, bool rollsAgain)
    {
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(mover, 1, from);
        foreach (var other in others)
        {
            match.Put(other.Item1, other.Item2, other.Item3);
        }

        match.Turn(mover);
        match.Roll(mover, dice);
        // Markers mean the roll waits for a choice of token; without them the token moves by
        // itself, and no tap is needed.
        if (match.Hints.MarkerCount > 0)
        {
            match.TapToken(mover, 1);
        }

        // From 10 a 3 lands on 13, while a six from the yard lands on 1.
        int landing = MoveRules.Landing(from, dice);
        // Stops in the very frame the token lands, so the captures must show in the indexes by
        // then; 60 frames bound the wait.
        for (int frame = 0; frame < 60 && match.Index(mover, 1) != landing; frame++)
        {
            match.Step();
        }

        Assert.Equal(landing, match.Index(mover, 1));
        foreach (var other in others)
        {
            bool isCaptured = Array.IndexOf(captured, (other.Item1, other.Item2)) >= 0;
            Assert.True(match.Index(other.Item1, other.Item2) == (isCaptured ? 0 : other.Item3), why);
        }

        // The indexes change at once, but the captured tokens need this time to reach their yard
        // spots.
        match.Run(0.4);
        foreach (var (seat, number) in captured)
        {
            Assert.Equal(TestMatch.Flat(BoardGeometry.YardSpot(seat, number)), match.Token(seat, number).Position);
        }

        // A six also earns the roll: the start square row captures nothing and still keeps the
        // turn.
        Assert.Equal(rollsAgain ? mover : Seats.Next(mover), match.Gameplay.PlayerTurn);
    }

    [Fact]
    public void A_token_home_is_counted_hidden_and_earns_another_roll()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour).Put(P1, 1, 54);

        match.Roll(P1, 3);
        match.Run(0.5 + 4 * 0.12);

        var token = match.Token(P1, 1);
        Assert.Equal(57, match.Index(P1, 1));
        Assert.False(token.ActiveSelf);
        Assert.Equal("1", match.Collector.WinCount!.Find("Player1/Text")!.GetComponent<Text>()!.Value);
        // The roll was a 3 and nothing was captured, so the turn is kept for reaching home alone.
        Assert.Equal(P1, match.Gameplay.PlayerTurn);
    }
}
