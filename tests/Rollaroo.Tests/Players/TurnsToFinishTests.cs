using Rollaroo.Game.Match;

namespace Rollaroo.Tests.Players;

/// <summary>The turns a seat alone needs to bring its tokens home, where they can be worked out by hand.</summary>
public class TurnsToFinishTests
{
    [Theory]
    // Nothing left to walk.
    [InlineData(57, 57, 57, 57, 0)]
    // One roll in six lands it home, and a six (which it cannot use) rolls again: a turn ends it one time in five.
    [InlineData(56, 57, 57, 57, 5)]
    // A one leaves it one short, a two takes it home: one turn, or one and then five.
    [InlineData(55, 57, 57, 57, 5)]
    // Whatever it rolls short of a six leaves one token somewhere in the home column, five turns from home.
    [InlineData(51, 57, 57, 57, 1 + 5 * 5 / 6.0)]
    public void A_token_near_home_waits_for_its_exact_roll(int a, int b, int c, int d, double turns)
    {
        Assert.Equal(turns, TurnsToFinish.Of(a, b, c, d), 5);
    }

    [Theory]
    [InlineData(57, 57, 57)]
    [InlineData(30, 57, 57)]
    [InlineData(12, 40, 52)]
    public void A_token_in_the_yard_costs_at_most_its_wait_for_a_six_in_any_order(int b, int c, int d)
    {
        double waiting = TurnsToFinish.Of(0, b, c, d) - TurnsToFinish.Of(1, b, c, d);

        Assert.InRange(waiting, 0, 5 + 1e-5);
        Assert.Equal(TurnsToFinish.Of(0, b, c, d), TurnsToFinish.Of(d, c, 0, b));
    }

    [Fact]
    public void The_last_two_tokens_are_best_kept_apart_by_different_rolls()
    {
        // From 52 and 55 with a one: 53 and 55 still need a four and a two; 52 and 56 a five and a one.
        Assert.True(TurnsToFinish.Of(53, 55, 57, 57) < TurnsToFinish.Of(52, 56, 57, 57));
    }
}
