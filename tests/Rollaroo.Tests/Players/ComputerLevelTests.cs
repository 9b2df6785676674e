using Rollaroo.Engine.Time;
using Rollaroo.Game.Match;
using GameMatch = Rollaroo.Game.Match.Match;

namespace Rollaroo.Tests.Players;

/// <summary>
/// The computer's three levels on the match alone: every level only makes legal moves, Easy plays a seed's match
/// the same way again, and Hard sees what a player would see at once. For seat 3, whose landing L shares its square
/// with seat 1's L + 26.
/// </summary>
public class ComputerLevelTests
{
    private const Player Bot = Player.Player3;
    private const Player P1 = Player.Player1;

    [Theory]
    [InlineData(ComputerLevel.Easy, 1)]
    [InlineData(ComputerLevel.Easy, 2)]
    [InlineData(ComputerLevel.Normal, 3)]
    [InlineData(ComputerLevel.Hard, 4)]
    [InlineData(ComputerLevel.Hard, 5)]
    public void Every_level_plays_whole_matches_with_legal_moves_only(ComputerLevel level, int seed)
    {
        var (result, _) = PlayOut(level, seed);

        Assert.Equal(4, result.Count);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void Easy_plays_a_seeds_match_the_same_way_again_and_another_seed_otherwise(int seed)
    {
        var first = PlayOut(ComputerLevel.Easy, seed);
        var again = PlayOut(ComputerLevel.Easy, seed);
        var other = PlayOut(ComputerLevel.Easy, seed, choiceSeed: seed + 100);

        Assert.Equal(first.Choices, again.Choices);
        Assert.NotEqual(first.Choices, other.Choices);
    }

    public static TheoryData<string, int, int[], (Player, int, int)[], int> HardCases => new()
    {
        // The furthest token would just walk on; the one behind takes seat 1's token off 39.
        { "takes the capture", 3, [10, 40, 0, 0], [(P1, 1, 39)], 1 },
        // Seat 1's token on 10 is two squares behind token 2 on 38; either token reaches a safe square, token 1 with nobody near.
        { "takes the token in reach out of it", 2, [46, 38, 0, 0], [(P1, 1, 10)], 2 },
        // Token 1 would reach a safe square, token 2 home.
        { "takes a token home", 3, [6, 54, 0, 0], [], 2 },
        // Moving 55 leaves 56 and 52 to wait for a one and a five; moving 52 leaves 55 and 53, which more rolls take on.
        { "keeps its last two tokens on different rolls home", 1, [55, 52, 57, 57], [], 2 },
        // The furthest token would pass seat 1's token on 6 and stop two squares in front of it.
        { "does not walk in front of a token", 4, [30, 11, 0, 0], [(P1, 1, 6)], 2 },
        { "no legal move, no choice", 4, [55, 0, 0, 0], [], 0 },
    };

    [Theory]
    [MemberData(nameof(HardCases))]
    public void Hard_sees_the_plain_choices(string why, int dice, int[] own, (Player, int, int)[] opponents, int expected)
    {
        var match = new GameMatch(MatchMode.AgainstComputer, [SeatKind.You, SeatKind.Absent, SeatKind.Computer, SeatKind.Absent], first: Bot)
        {
            ComputerLevel = ComputerLevel.Hard,
        };
        for (int number = 1; number <= 4; number++)
        {
            match.Place(Bot, number, own[number - 1]);
        }

        foreach (var (seat, number, index) in opponents)
        {
            match.Place(seat, number, index);
        }

        match.Roll(Bot, dice);

        Assert.True(expected == ComputerChoice.Choose(match, match.ComputerLevel, new SeededRandom(1)), why);
    }

    // Four computer seats at one level, with seeded dice and choices: the result, and every choice made in order.
    private static (IReadOnlyList<Player> Result, List<int> Choices) PlayOut(ComputerLevel level, int seed, int? choiceSeed = null)
    {
        var match = new GameMatch(MatchMode.PassAndPlay, [SeatKind.Computer, SeatKind.Computer, SeatKind.Computer, SeatKind.Computer]) { ComputerLevel = level };
        var dice = new SeededRandom(seed);
        var choices = new SeededRandom(choiceSeed ?? seed);
        var made = new List<int>();
        for (int rolls = 0; !match.IsOver; rolls++)
        {
            Assert.True(rolls < 20_000, "the match ends");
            var seat = match.Turn;
            Assert.Equal(MatchRefusal.None, match.Roll(seat, dice.Range(1, 7)));
            if (match.Phase == RollPhase.Choosing)
            {
                int number = ComputerChoice.Choose(match, level, choices);
                Assert.Contains(number, match.MovableTokens);
                Assert.Equal(MatchRefusal.None, match.Choose(seat, number));
                made.Add(number);
            }
        }

        return (match.Result, made);
    }
}
