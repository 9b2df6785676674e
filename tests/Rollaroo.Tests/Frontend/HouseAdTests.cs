using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game;
using Rollaroo.Game.Ads;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Platform;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>The house advertisements as a player meets them: the banner keeps to its strip, the cards keep the keys.</summary>
public sealed class HouseAdTests
{
    private static MenuDevice WithAds() => MenuDevice.AtMainMenu(device: TestDevices.Create(services: s => s.Set<IAdClient>(new HouseAdClient())));

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_banner_covers_nothing_of_the_menu_and_a_click_on_it_is_the_banner_s(bool landscape, bool resizedOnTheMenu)
    {
        var device = TestDevices.Create(services: s => s.Set<IAdClient>(new HouseAdClient()));
        if (landscape && !resizedOnTheMenu)
        {
            device.World.ChangeCanvas(CanvasShape.Landscape);
        }

        var menu = MenuDevice.AtMainMenu(device: device);
        if (resizedOnTheMenu)
        {
            menu.World.ChangeCanvas(CanvasShape.Landscape);
            menu.Device.Run(0.5);
        }

        var strip = menu.Find("AdBanner/Strip");
        Assert.True(strip is { ActiveInHierarchy: true }, "the banner shows once loaded");

        var bar = new[] { "Canvas/MainMenu/UserProfile", "Canvas/MainMenu/Name", "Canvas/MainMenu/LoginType" }.Select(p => menu.Find(p)!);
        var buttons = menu.Main.MainMenu!.Descendants().Where(e => e.GetComponent<Button>() is not null);
        foreach (var element in bar.Concat(buttons).Distinct())
        {
            Assert.False(Overlap(CanvasRect(strip!), CanvasRect(element)), $"{element.Path} lies under the banner");
        }

        // Along the top edge of the canvas, whichever its shape.
        Assert.Equal(menu.World.Canvas.Height / 2, CanvasRect(strip!).Max.Y, 0.5f);

        // Across the strip, and where the login button used to be under it.
        foreach (var x in new[] { -292f, 0, 262 })
        {
            menu.Device.Tap(new Vector2(x, strip!.CanvasPosition.Y));
            menu.Device.Run(0.5);
            Assert.Same(strip, menu.World.Input.LastTap.Target);
        }

        Assert.Equal(GameScenes.GameName, menu.World.Scenes.ActiveName);
        Assert.Empty(menu.StackNames);
    }

    [Fact]
    public void Back_on_the_match_start_card_waits_for_its_count_down_then_closes_it_and_only_then_asks_to_quit()
    {
        var menu = WithAds();
        menu.StartMatch(againstComputer: true, seats: 2);
        Assert.NotNull(menu.Find("Interstitial"));

        menu.Press(Key.Back);
        Assert.NotNull(menu.Find("Interstitial"));
        Assert.Equal(["Gameplay"], menu.StackNames);

        menu.Device.Run(AdCountdownSeconds);
        menu.Press(Key.Back);
        Assert.Null(menu.Find("Interstitial"));
        Assert.Equal(["Gameplay"], menu.StackNames);

        menu.Press(Key.Back);
        Assert.Equal(["Confirmation", "Gameplay"], menu.StackNames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_on_the_video_skips_it_or_after_its_count_down_closes_it_and_asks_nothing(bool watched)
    {
        var menu = WithAds();
        var ads = menu.World.Instances.Get<AdManager>()!;
        menu.Tap("Watch Video");
        Assert.NotNull(menu.Find("RewardedVideo"));
        if (watched)
        {
            menu.Device.Run(6);
        }

        menu.Press(Key.Back, settle: 0.5);

        Assert.Null(menu.Find("RewardedVideo"));
        Assert.Empty(menu.StackNames);
        Assert.Equal(VideoOutcome.None, ads.Video);
    }

    [Fact]
    public void The_keyboard_works_the_card_in_front_and_never_the_board_behind_it()
    {
        var menu = WithAds();
        menu.StartMatch(againstComputer: true, seats: 2);
        var focus = menu.World.Instances.Get<InputController>()!.GetComponent<KeyboardFocus>()!;

        menu.Press(Key.Tab).Press(Key.Enter);
        Assert.Null(focus.Focused); // the close button is not pressable yet, and nothing behind the card is reached
        Assert.NotNull(menu.Find("Interstitial"));

        menu.Device.Run(AdCountdownSeconds);
        menu.Press(Key.Tab);
        Assert.Equal("Interstitial/Content/Close", (focus.Focused as Button)?.Element.Path);
        menu.Press(Key.Enter, settle: 0.5);
        Assert.Null(menu.Find("Interstitial"));
        Assert.Equal(["Gameplay"], menu.StackNames);
    }

    private const double AdCountdownSeconds = 3.5;

    private static (Vector2 Min, Vector2 Max) CanvasRect(Element element)
    {
        var m = element.LocalToCanvas;
        var half = new Vector2(element.Size.X * new Vector2(m.M11, m.M12).Length(), element.Size.Y * new Vector2(m.M21, m.M22).Length()) / 2;
        return (element.CanvasPosition - half, element.CanvasPosition + half);
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}

internal static class ElementWalk
{
    public static IEnumerable<Element> Descendants(this Element element)
    {
        foreach (var child in element.Children)
        {
            yield return child;
            foreach (var below in child.Descendants())
            {
                yield return below;
            }
        }
    }
}
