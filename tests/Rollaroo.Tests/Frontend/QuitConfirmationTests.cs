using Rollaroo.Engine;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

public class QuitConfirmationTests
{
    [Fact]
    public void Yes_on_the_main_menu_closes_the_window()
    {
        var menu = MenuDevice.AtMainMenu().Tap("Quit");
        Assert.Equal(["Confirmation"], menu.StackNames);

        menu.Tap("YES");

        Assert.True(menu.Device.Platform.QuitRequested);
    }

    [Fact]
    public void No_closes_the_dialog_on_the_next_frame_and_the_match_goes_on()
    {
        var menu = MenuDevice.AtMainMenu();
        var gameplay = menu.StartMatch(againstComputer: true, seats: 2);
        menu.Tap("Back"); // the board's own back button asks the same question
        var dialog = menu.Find("Canvas/Confirmation")!;

        // Tapped on the device itself, not through menu.Tap with its settle time, so that the two
        // frames below can be told apart.
        menu.Device.Tap(menu.ButtonLabelled("NO")!.Element);
        menu.Frames(1);
        Assert.Equal(["Confirmation", "Gameplay"], menu.StackNames); // the answer lands, the dialog waits a frame
        menu.Frames(1);

        Assert.Equal(["Gameplay"], menu.StackNames);
        Assert.True(dialog.IsDestroyed);
        Assert.False(gameplay.Element.IsDestroyed);
    }

    [Fact]
    public void Yes_during_an_offline_match_ends_it_clears_the_mode_and_shows_the_menu_with_nothing_left_on_the_stack()
    {
        var menu = MenuDevice.AtMainMenu();
        var gameplay = menu.StartMatch(againstComputer: false, seats: 3);
        menu.Press(Key.Back);
        Assert.Equal(["Confirmation", "Gameplay"], menu.StackNames);

        menu.Tap("YES");

        Assert.Empty(menu.StackNames);
        Assert.True(gameplay.Element.IsDestroyed);
        Assert.True(menu.Main.MainMenu!.ActiveSelf);
        Assert.False(menu.Device.Platform.QuitRequested);
        Assert.False(menu.Score.ThreePlayer || (menu.Main.ChosenMode == Rollaroo.Game.Match.MatchMode.AgainstComputer));
        Assert.Equal("", menu.Main.NameOf(Player.Player1) + menu.Main.NameOf(Player.Player2) + menu.Main.NameOf(Player.Player3) + menu.Main.NameOf(Player.Player4));
    }
}
