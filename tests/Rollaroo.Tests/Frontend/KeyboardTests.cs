using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>Every panel can be driven to its main action from the keyboard alone.</summary>
public class KeyboardTests
{
    public static TheoryData<string, Key[], string> Panels => new()
    {
        { "splash", [Key.Tab, Key.Enter], "menu" },
        { "menu", [Key.Tab, Key.Enter], "seat selection" },
        { "seat selection", [Key.BackTab, Key.Enter], "board" },
        // Down from "4 Players" is the button below it ("Hard", then "Green", then "Start"), not the next one in reading order.
        { "seat selection", [Key.Tab, Key.Right, Key.Right, Key.Enter, Key.Down, Key.Down, Key.Down, Key.Enter], "board of four" },
        { "quit from the menu", [Key.Down, Key.Enter], "quit" },
        { "settings", [Key.Up, Key.Enter], "menu" },
        // A dialog that opens takes the ring to its answer: Enter is "YES", not the menu button the ring was on behind it.
        { "menu", [Key.Down, Key.Back, Key.Enter], "quit" },
        { "board", [Key.Back, Key.Enter], "menu" },
        { "board", [Key.Back, Key.Tab, Key.Enter, Key.Back, Key.Enter], "menu" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Tab_the_arrows_and_enter_reach_the_main_action(string start, Key[] keys, string reached)
    {
        var menu = start == "splash" ? MenuDevice.Launch() : MenuDevice.AtMainMenu();
        switch (start)
        {
            case "seat selection":
                menu.Tap("Play vs Computer");
                break;
            case "quit from the menu":
                menu.Tap("Quit");
                break;
            case "settings":
                menu.Tap("Settings");
                break;
            case "board":
                menu.StartMatch(againstComputer: true, seats: 2);
                break;
        }

        foreach (var key in keys)
        {
            menu.Press(key, settle: 0.5);
        }

        switch (reached)
        {
            case "menu":
                Assert.Empty(menu.StackNames);
                Assert.True(menu.Main.MainMenu!.ActiveInHierarchy);
                break;
            case "seat selection":
                Assert.Equal(["PlayerSelectionPanel"], menu.StackNames);
                Assert.True((menu.Main.ChosenMode == Rollaroo.Game.Match.MatchMode.AgainstComputer), "the first button in reading order plays against the computer");
                break;
            case "board":
                Assert.Equal(["Gameplay"], menu.StackNames);
                Assert.True(menu.Score.TwoPlayer);
                break;
            case "board of four":
                Assert.Equal(["Gameplay"], menu.StackNames);
                Assert.True(menu.Score.FourPlayer);
                break;
            default:
                Assert.True(menu.Device.Platform.QuitRequested);
                break;
        }
    }

    [Fact]
    public void The_ring_shows_where_the_focus_is_typing_goes_to_a_field_under_it_and_a_tap_hides_it()
    {
        var menu = MenuDevice.AtMainMenu().Tap("Pass and Play");
        var focus = menu.World.Instances.Get<InputController>()!.GetComponent<KeyboardFocus>()!;
        var ring = menu.Find("InputController/FocusRing")!;
        Assert.False(ring.ActiveSelf);

        menu.Press(Key.Tab).Press(Key.Tab).Press(Key.Tab).Press(Key.Tab); // three seat counts, then the first name
        var field = Assert.IsType<InputField>(focus.Focused);
        menu.Device.Type("Ada");
        menu.Frames(1);

        Assert.Equal("Ada", field.Text);
        Assert.True(ring.ActiveSelf);
        // The ring is not a child of the field, so its position has to be set to the field's place
        // on the canvas.
        Assert.Equal(field.Element.CanvasPosition, ring.Position);

        menu.Tap("3 Players", settle: 0.1);
        Assert.False(ring.ActiveSelf);
        // The tap drops the focus itself and not just the ring, so later typing has no field to go
        // to.
        Assert.Null(focus.Focused);
    }
}
