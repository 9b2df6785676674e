using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Players;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Players;

/// <summary>The computer's four rules, for seat 3: a seat 3 landing L shares its square with seat 1's L + 26.</summary>
public class PolicyTests
{
    private const Player Bot = Player.Player3;
    private const Player P1 = Player.Player1;

    /// <summary>
    /// Columns: the reason, the die, seat 3's four indices (0 is the yard, 57 is home), opponents
    /// as seat, token number and index, and the expected token number, 0 for none. In the second
    /// row token 2 lands on 10 + 6 = 16, which is seat 1's 16 + 26 = 42, so it captures.
    /// </summary>
    public static TheoryData<string, int, int[], (Player, int, int)[], int> Cases => new()
    {
        { "a six brings a yard token out before a capture", 6, [10, 0, 0, 0], [(P1, 1, 42)], 2 },
        { "a six without yard tokens captures", 6, [20, 10, 30, 40], [(P1, 1, 42)], 2 },
        { "the first capturing token in list order", 2, [11, 13, 0, 0], [(P1, 1, 39), (P1, 2, 41)], 1 },
        { "an opponent on a safe landing is no capture; the safe rule picks it", 3, [6, 20, 0, 0], [(P1, 1, 35)], 1 },
        { "51 with a six goes home", 6, [20, 51, 57, 57], [], 2 },
        { "a token that would pass home is never picked", 3, [55, 10, 0, 0], [], 2 },
        { "no legal move, no choice", 4, [55, 0, 0, 0], [], 0 },
        { "equal furthest: the earlier in list order", 3, [5, 20, 20, 0], [], 2 },
        { "an own token on a safe landing: the safe rule", 3, [6, 9, 0, 0], [], 1 },
        { "an own token on an unsafe landing: only the advance rule", 3, [10, 13, 0, 0], [], 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_computer_picks_by_yard_capture_safe_or_home_then_furthest(
        string why, int dice, int[] own, (Player, int, int)[] opponents, int expected)
    {
        var match = new Rollaroo.Game.Match.Match(MatchMode.AgainstComputer, [SeatKind.You, SeatKind.Computer, SeatKind.Computer, SeatKind.Computer], first: Bot);
        for (int number = 1; number <= 4; number++)
        {
            match.Place(Bot, number, own[number - 1]);
        }

        foreach (var (seat, number, index) in opponents)
        {
            match.Place(seat, number, index);
        }

        match.Roll(Bot, dice);
        int chosen = ComputerChoice.Choose(match);

        Assert.True(expected == chosen, why);
    }

    [Fact]
    public void The_users_seat_is_never_moved_by_the_computer()
    {
        var match = TestMatch.Start(SeatSetup.ComputerFour);

        match.Roll(P1, 6);
        match.Run(6);

        Assert.Equal(P1, match.Gameplay.PlayerTurn);
        Assert.All(match.Gameplay.Tokens(Player.Player1), t => Assert.Equal(0, t.GetComponent<TokenPlace>()!.Index));
        Assert.Equal(4, match.Hints.MarkerCount);
    }

    [Fact]
    public void A_computer_seat_plays_its_turn_by_itself()
    {
        // 6 + 3 = 9 is a safe landing, which outranks advancing the token on 20.
        var match = TestMatch.Start(SeatSetup.ComputerTwo).Put(Bot, 1, 6).Put(Bot, 2, 20);
        match.Roll(P1, 1);
        match.Dice.Enqueue(3);

        // Roll at 2 s, move at 3 s, and three steps end at 3.36 s.
        match.Run(3.5);

        Assert.Equal(9, match.Index(Bot, 1));
        Assert.Equal(20, match.Index(Bot, 2));
    }
}
