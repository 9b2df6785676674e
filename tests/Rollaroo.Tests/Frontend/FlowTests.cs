using Rollaroo.Engine;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>The game as a person meets it: the splash screen, the menu, a match to its result, and home again.</summary>
public class FlowTests
{
    private const Player P1 = Player.Player1;

    [Fact]
    public void The_splash_screen_makes_the_services_in_order_and_its_guest_button_leads_to_the_menu()
    {
        var menu = MenuDevice.Launch();
        var world = menu.World;

        Assert.Equal("Splash Screen", world.Scenes.ActiveName);
        // The services are the roots with a tag of their own; comparing them as a list checks
        // their order as well as their presence.
        Assert.Equal(["sound", "score", "input", "plakard", "stack", "online", "daily"], world.Roots.Where(r => r.Tag != "Untagged").Select(r => r.Tag));
        // Kept to compare after the scene change: the same object must still be registered, not a
        // fresh one.
        var sounds = world.Instances.Get<SoundsManager>();
        menu.Press(Key.Back);
        Assert.Empty(menu.StackNames); // the back key does nothing on the login screen

        menu.Tap("Play as Guest");

        Assert.Equal("Game Screen", world.Scenes.ActiveName);
        Assert.True(menu.Main.MainMenu!.ActiveInHierarchy);
        Assert.Same(sounds, world.Instances.Get<SoundsManager>());
        Assert.Equal(7, world.Roots.Count(r => r.Tag != "Untagged")); // the menu's bootstrap made nothing twice
        Assert.Equal("Guest", world.Settings.GetString(LoginManager.LoginKey));
    }

    [Fact]
    public void A_match_against_the_computer_goes_from_the_menu_to_the_result_and_home_and_the_next_starts_clean()
    {
        var menu = MenuDevice.AtMainMenu();
        var gameplay = menu.StartMatch(againstComputer: true, seats: 4);

        Assert.Equal(["Gameplay"], menu.StackNames);
        Assert.False(menu.Main.MainMenu!.ActiveSelf);
        Assert.True((menu.Main.ChosenMode == Rollaroo.Game.Match.MatchMode.AgainstComputer) && menu.Score.FourPlayer);
        Assert.Equal(["You", "CPU 1", "CPU 2", "CPU 3"], Seats.All.Select(s => Label(gameplay, s)));

        var match = TestMatch.Of(menu.Device, gameplay).Home(P1, 1).Home(P1, 2).Home(P1, 3).Put(P1, 4, 54);
        match.Roll(P1, 3); // the lone token walks home by itself
        match.Run(2);

        Assert.Equal(["WinningScreen", "Gameplay"], menu.StackNames);
        Assert.Equal("You win", menu.Find("Canvas/WinningScreen/Content/Result")!.GetComponent<Text>()!.Value);

        menu.Tap("Home");

        Assert.Empty(menu.StackNames);
        Assert.True(gameplay.Element.IsDestroyed);
        Assert.True(menu.Main.MainMenu.ActiveSelf);
        Assert.False((menu.Main.ChosenMode == Rollaroo.Game.Match.MatchMode.AgainstComputer) || (menu.Main.ChosenMode == Rollaroo.Game.Match.MatchMode.Online) || menu.Score.TwoPlayer || menu.Score.ThreePlayer || menu.Score.FourPlayer);
        Assert.Equal(["", "", "", ""], [menu.Main.NameOf(Player.Player1), menu.Main.NameOf(Player.Player2), menu.Main.NameOf(Player.Player3), menu.Main.NameOf(Player.Player4)]);

        var second = menu.StartMatch(againstComputer: false, seats: 2);
        Assert.NotEqual(Rollaroo.Game.Match.MatchMode.AgainstComputer, menu.Main.ChosenMode);
        Assert.Equal(("Player 1", "Player 2"), (Label(second, P1), Label(second, Player.Player3)));
        Assert.Equal("0,0,0,0", second.State.Snapshot().TokensOf(P1));
        Assert.Empty(second.GetComponent<FinishLine>()!.ResultNames);
        Assert.Same(second, menu.World.Instances.Get<Gameplay>());
    }

    /// <summary>
    /// Reads the name as drawn on the board. A missing element or text throws here, which fails the
    /// test.
    /// </summary>
    private static string Label(Gameplay match, Player seat) =>
        match.Element.Find($"Content/PlayerNamePanel/{Seats.Tag(seat)}/Text")!.GetComponent<Text>()!.Value;
}
