using Rollaroo.Desktop.Scripting;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Ads;
using Rollaroo.Game.Platform;
using Rollaroo.Testing;
using static Rollaroo.Game.Match.Player;

namespace Rollaroo.Tests.Desktop;

public class MatchAutopilotTests
{
    [Fact]
    public void It_presses_the_own_die_then_the_first_marked_token_and_nothing_on_the_computers_turn()
    {
        var match = TestMatch.Start(SeatSetup.ComputerFour);
        match.Put(Player1, 3, 10);
        Assert.Same(match.Die(Player1).Element, MatchAutopilot.NextPress(match.Gameplay));

        match.Roll(Player1, 6); // token 3 on the track and the three in the yard may move
        Assert.Same(match.Token(Player1, 1), MatchAutopilot.NextPress(match.Gameplay));

        match.TapToken(Player1, 1);
        match.Run(0.5);
        match.Roll(Player1, 2); // the six's extra roll: two tokens on the track now
        Assert.Same(match.Token(Player1, 1), MatchAutopilot.NextPress(match.Gameplay));
        match.TapToken(Player1, 3);
        match.Run(1);

        Assert.Equal(Player2, match.Gameplay.PlayerTurn);
        Assert.Null(MatchAutopilot.NextPress(match.Gameplay));
    }

    [Fact]
    public void It_closes_the_match_start_card_once_its_count_down_has_ended_and_then_plays()
    {
        var menu = MenuDevice.AtMainMenu(device: TestDevices.Create(services: s => s.Set<IAdClient>(new HouseAdClient())));
        var gameplay = menu.StartMatch(againstComputer: true, seats: 2);
        Assert.NotNull(menu.Find("Interstitial"));
        Assert.Null(MatchAutopilot.NextPress(menu.World)); // the card's count-down runs: nothing can be pressed

        menu.Device.Run(3.5);
        var close = MatchAutopilot.NextPress(menu.World);
        Assert.Equal("Interstitial/Content/Close", close?.Path);

        menu.Device.Tap(close!);
        menu.Device.Run(0.5);
        Assert.Null(menu.Find("Interstitial"));
        Assert.Same(gameplay.Dices[0].Element, MatchAutopilot.NextPress(menu.World));
    }
}
