using Rollaroo.Engine;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>The back key looks only at the name of the top panel.</summary>
public class BackActionTests
{
    [Theory]
    [InlineData("Gameplay", "asks to quit")]
    [InlineData("Waiting", "asks to quit")]
    [InlineData("RoomCode", "asks to quit")]
    [InlineData("WinningScreen", "game over")]
    [InlineData("EndGameHere", "game over")]
    [InlineData("LeaderBoard", "hidden")]
    [InlineData("ApplyBoost", "stays")]
    [InlineData("SettingPanel", "destroyed")]
    [InlineData("Anything Else", "destroyed")]
    public void The_back_key_acts_on_the_top_panel_by_its_name(string name, string outcome)
    {
        var menu = MenuDevice.AtMainMenu();
        var below = menu.World.CreateElement("Below", menu.Main.Canvas);
        var top = menu.World.CreateElement(name, menu.Main.Canvas);
        menu.Stack.Push(below);
        menu.Stack.Push(top);
        // Hidden as it would be behind an open panel, so that the game over case can prove that it
        // is brought back.
        menu.Main.MainMenu!.SetActive(false);

        menu.Press(Key.Back);

        switch (outcome)
        {
            case "asks to quit":
                // The confirmation goes on top and the panel in question stays under it, still
                // alive in case the answer is no.
                Assert.Equal(["Confirmation", name, "Below"], menu.StackNames);
                Assert.False(top.IsDestroyed);
                break;
            case "game over":
                Assert.Empty(menu.StackNames);
                Assert.True(top.IsDestroyed && below.IsDestroyed); // everything on the stack goes
                Assert.True(menu.Main.MainMenu.ActiveSelf);
                break;
            case "hidden":
                Assert.Equal(["Below"], menu.StackNames);
                // Unlike the default case, the panel leaves the stack but its element lives on,
                // merely inactive.
                Assert.False(top.IsDestroyed);
                Assert.False(top.ActiveSelf);
                break;
            case "stays":
                Assert.Equal([name, "Below"], menu.StackNames);
                Assert.True(top.ActiveSelf);
                break;
            default:
                Assert.Equal(["Below"], menu.StackNames);
                Assert.True(top.IsDestroyed);
                break;
        }
    }

    [Fact]
    public void An_empty_stack_asks_to_quit_and_a_destroyed_top_entry_does_nothing()
    {
        var menu = MenuDevice.AtMainMenu();
        menu.Press(Key.Back);
        Assert.Equal(["Confirmation"], menu.StackNames);

        // Destroyed directly and not popped, so the stack is left holding an entry whose element
        // is gone.
        menu.Stack.stack.Peek().Destroy();
        menu.Frames(1);
        menu.Press(Key.Back);

        // The dead entry is neither popped nor covered by a second confirmation; its name can
        // still be read, though the element is no longer found.
        Assert.Equal(["Confirmation"], menu.StackNames);
        Assert.Null(menu.Find("Canvas/Confirmation"));
    }
}
