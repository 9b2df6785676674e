/*
 * Starts a device, ticks it once and checks the match that is then open: seat 1 is played by a
 * person, the other three by the computer, and the first die is ready to press.
 */
using Rollaroo.Engine;
using Rollaroo.Engine.Components;
using Rollaroo.Game;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Match;

public class GameStartTests
{
    [Fact]
    public void Starting_the_game_opens_a_four_seat_match_against_the_computer()
    {
        var device = TestDevices.Create().Start();
        device.Tick();

        var match = device.Match!;
        string[] names = ["You", "Computer 1", "Computer 2", "Computer 3"];
        Assert.All(Seats.All, seat =>
        {
            Assert.Equal(seat != Player.Player1, match.IsBoat(seat));
            Assert.Equal(names[(int)seat], match.Element.Find("Content/PlayerNamePanel/" + Seats.Tag(seat))!.GetComponent<Text>()!.Value);
        });
        Assert.True(match.Dices[0].Interactable);
    }
}
