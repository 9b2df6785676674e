using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Tests.Online;

/// <summary>What kind of roll a seat may ask the room for: the guaranteed six, and the boosts it has left.</summary>
public sealed class DiceAllowanceTests
{
    [Theory]
    [InlineData(new[] { 2, 3, 5, 1, 4 }, new[] { 2, 3, 5, 6, 4 })]
    [InlineData(new[] { 2, 6, 5, 1, 1 }, new[] { 2, 6, 5, 1, 1 })]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 }, new[] { 1, 1, 1, 6, 1, 1, 1, 1, 1 })]
    public void The_fourth_unboosted_throw_is_a_six_when_none_of_the_first_three_was_and_only_once(int[] drawn, int[] thrown)
    {
        var allowance = new DiceAllowance();
        var seen = drawn.Select(value =>
        {
            var kind = allowance.Unboosted(Player.Player2);
            int face = kind == DieKind.Six ? MoveRules.Six : value;
            allowance.Count(Player.Player2, kind, face);
            return face;
        });
        Assert.Equal(thrown, seen);
    }

    [Fact]
    public void Boosts_do_not_count_towards_the_six_and_five_are_all_a_seat_gets()
    {
        var allowance = new DiceAllowance();
        foreach (var value in new[] { 1, 2, 3 })
        {
            allowance.Count(Player.Player1, DieKind.Plain, value);
        }

        Assert.Null(allowance.Refusal(Player.Player1, DieKind.Six));
        Assert.NotNull(allowance.Refusal(Player.Player2, DieKind.Six)); // another seat's count is its own
        for (int i = 0; i < DiceAllowance.BoostsPerMatch; i++)
        {
            Assert.Null(allowance.Refusal(Player.Player1, (DieKind)(1 + i % 4)));
            allowance.Count(Player.Player1, DieKind.High, 6);
        }

        Assert.Equal(DieKind.Six, allowance.Unboosted(Player.Player1));
        Assert.All(new[] { DieKind.Even, DieKind.Odd, DieKind.Low, DieKind.High }, kind => Assert.NotNull(allowance.Refusal(Player.Player1, kind)));
        Assert.Null(allowance.Refusal(Player.Player1, DieKind.Plain));
        allowance.Count(Player.Player1, DieKind.Six, 6);
        Assert.NotNull(allowance.Refusal(Player.Player1, DieKind.Six));
    }
}
