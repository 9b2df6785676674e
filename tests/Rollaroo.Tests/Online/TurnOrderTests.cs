/*
 * Checks two rules of OnlineGamePlay on a bare component, without a room or a running match. Both
 * GetCurrentTurn and CountThrow change state held in the component, so the calls must come in
 * playing order and each row builds its own.
 */
using Rollaroo.Game.Online;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Online;

/// <summary>Who plays next in a four-seat room, and the user's guaranteed six.</summary>
public sealed class TurnOrderTests
{
    /// <summary>
    /// With seats 4 and 1 gone, play goes from seat 1 to 2, then 3, then past both empty seats to 2
    /// again.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { 2, 3, 4, 1, 2 })]
    [InlineData(new[] { 2 }, new[] { 3, 4, 1, 3, 4 })]
    [InlineData(new[] { 4, 1 }, new[] { 2, 3, 2, 3, 2 })]
    [InlineData(new[] { 1, 2, 3 }, new[] { 4, 4, 4 })]
    public void Turns_go_round_the_room_seats_past_those_who_left(int[] left, int[] expected)
    {
        var online = TestDevices.Create().World.CreateElement("Board").AddComponent<OnlineGamePlay>();
        foreach (var seat in left)
        {
            switch (seat)
            {
                case 1: online.IsPlayer1Left = true; break;
                case 2: online.IsPlayer2Left = true; break;
                case 3: online.IsPlayer3Left = true; break;
                default: online.IsPlayer4Left = true; break;
            }
        }

        // Room seat 1 opens; from there each turn start asks for the next seat.
        Assert.Equal(expected, expected.Select(_ => online.GetCurrentTurn()));
    }

    /// <summary>
    /// In the first row 2, 3, 5, 1 holds no six, so the fourth throw becomes one. In the second an
    /// earlier six leaves the fourth at 1, and in the last the eighth throw stays 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 3, 5, 1, 4 }, new[] { 2, 3, 5, 6, 4 })]
    [InlineData(new[] { 2, 6, 5, 1, 1 }, new[] { 2, 6, 5, 1, 1 })]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 }, new[] { 1, 1, 1, 6, 1, 1, 1, 1, 1 })]
    public void The_fourth_throw_of_a_match_is_a_six_when_none_of_the_first_four_was_and_only_once(int[] drawn, int[] thrown)
    {
        var online = TestDevices.Create().World.CreateElement("Board").AddComponent<OnlineGamePlay>();
        Assert.Equal(thrown, drawn.Select(online.CountThrow));
    }
}
