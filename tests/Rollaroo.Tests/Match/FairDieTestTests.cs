using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;

namespace Rollaroo.Tests.Match;

/// <summary>The dice panel's figures: Pearson's chi-square of face counts, its p-value on five degrees of freedom, the verdict.</summary>
public sealed class FairDieTestTests
{
    [Theory]
    [InlineData(new[] { 10, 10, 10, 10, 10, 10 }, 0.0, 1.0, "within chance")]
    [InlineData(new[] { 8, 12, 9, 11, 10, 10 }, 1.0, 0.96256577, "within chance")]
    [InlineData(new[] { 5, 5, 5, 5, 5, 35 }, 75.0, 9.3029518e-15, "unusual, p = 9.3e-15")]
    [InlineData(new[] { 4, 6, 5, 7, 3, 17 }, 18.571, 0.0023092697, "unusual, p = 0.0023")]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, 0.0, 1.0, "within chance")]
    public void The_statistic_its_p_value_and_the_verdict_of_fixed_rolls(int[] counts, double chiSquare, double p, string verdict)
    {
        var test = FairDieTest.Of(counts);
        Assert.Equal(chiSquare, test.ChiSquare, 3);
        Assert.InRange(test.P / p, 0.9999, 1.0001);
        Assert.Equal(verdict, test.Verdict);
    }

    [Fact]
    public void The_panel_counts_each_seats_rolls_and_leaves_fixed_ones_out_of_the_test()
    {
        var tally = new DiceTally();
        foreach (var value in new[] { 6, 1, 6, 3 })
        {
            tally.Add(Player.Player1, value);
        }

        tally.NextIsFixed = true;
        tally.Add(Player.Player3, 6);
        tally.Add(Player.Player3, 2);

        Assert.Equal([1, 0, 1, 0, 0, 2], tally.FaceCounts(Player.Player1));
        Assert.Equal("4 rolls, 2 sixes", DicePanel.RollsLine(tally.FaceCounts(Player.Player1)));
        Assert.Equal("2 rolls, 1 six", DicePanel.RollsLine(tally.FaceCounts(Player.Player3)));
        Assert.Equal("1: 1  2: 0  3: 1  4: 0  5: 0  6: 2", DicePanel.FacesLine(tally.FaceCounts(Player.Player1)));
        Assert.Equal([1, 1, 1, 0, 0, 2], tally.FaceCounts(chanceOnly: true));
        Assert.Equal(5, FairDieTest.Of(tally.FaceCounts(chanceOnly: true)).Rolls);
    }
}
