using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>The other apps' panel from the menu: its rows in the configured order, each opening its own store page; rating opens the game's.</summary>
public class MoreAppsTests
{
    /// <summary>
    /// Three different addresses, so that a row wired to the wrong link shows up in the comparison.
    /// </summary>
    private static readonly GameLinks Links = new()
    {
        PlayLink = "https://store.test/rollaroo",
        MoreApp1Link = "https://store.test/first",
        MoreApp2Link = "https://store.test/second",
    };

    [Fact]
    public void The_rows_follow_the_configured_list_and_each_opens_its_own_page()
    {
        var menu = MenuDevice.AtMainMenu(device: TestDevices.Create(services: s => s.Set(Links))).Tap("More Apps");
        var manager = menu.Find("Canvas/MoreApps")!.GetComponent<AppManager>()!;
        var list = menu.Find("Canvas/MoreApps/Content/List")!;

        Assert.Equal(["MoreApps"], menu.StackNames);
        Assert.Equal(manager.AppName, list.Children.Select(r => r.GetComponent<AppController>()!.Name!.Value));
        Assert.Equal(manager.AppIcon, list.Children.Select(r => r.GetComponent<AppController>()!.App!.Sprite));
        // Numbers count from 0 while the row elements are named from 1: App1 has number 0 and
        // opens MoreApp1Link.
        Assert.Equal([0, 1], list.Children.Select(r => r.GetComponent<AppController>()!.AppNumber));
        // Y grows upwards, so the higher value is the upper row.
        Assert.True(list.Children[0].CanvasPosition.Y > list.Children[1].CanvasPosition.Y, "the first app is listed on top");

        // Found by path, because each row has a Download button and the name alone would not tell
        // them apart.
        menu.Device.Tap(list.Find("App1/Download")!);
        menu.Device.Run(0.2);
        Assert.Equal([Links.MoreApp1Link], menu.Device.Platform.Opened);
        menu.Device.Tap(list.Find("App2/Download")!);
        menu.Device.Run(0.2);
        Assert.Equal([Links.MoreApp1Link, Links.MoreApp2Link], menu.Device.Platform.Opened);

        // Valid numbers are 0 and 1; one past the end must be ignored without throwing or opening
        // anything.
        manager.DownloadNow(2); // no page for a third app
        Assert.Equal(2, menu.Device.Platform.Opened.Count);

        menu.Tap("Close");
        Assert.Empty(menu.StackNames);
        // Closing destroys the panel as well as taking it off the stack.
        Assert.Null(menu.Find("Canvas/MoreApps"));

        menu.Tap("Rate Us");
        Assert.Equal(Links.PlayLink, menu.Device.Platform.Opened[^1]);
    }

    [Fact]
    public void A_row_page_that_nothing_opens_gets_a_toast()
    {
        var menu = MenuDevice.AtMainMenu(device: TestDevices.Create(services: s => s.Set(Links))).Tap("More Apps");
        // Makes the platform turn down the request, so the toast is the only sign the player gets.
        menu.Device.Platform.CanOpen = false;

        menu.Device.Tap(menu.Find("Canvas/MoreApps/Content/List/App2/Download")!);
        menu.Device.Run(0.2);

        Assert.Equal("Could not open " + Links.MoreApp2Link, menu.Stack.toastString);
    }

    [Fact]
    public void Each_address_can_be_set_in_the_settings_file_and_only_a_web_address_is_taken()
    {
        var folder = Directory.CreateTempSubdirectory("rollaroo-links-");
        try
        {
            // Written before the device is made, so that the settings are there to be loaded. One
            // value is a proper web address, one has another scheme and one is a number where text
            // belongs.
            File.WriteAllText(Path.Combine(folder.FullName, "settings.json"),
                """{"PlayLink":"https://shop.test/rollaroo","MoreApp1Link":"javascript:alert(1)","MoreApp2Link":42}""");
            var menu = MenuDevice.AtMainMenu(device: TestDevices.Create(dataDirectory: folder.FullName));

            menu.Tap("Rate Us");
            menu.Tap("More Apps");
            manager(menu).DownloadNow(0);
            manager(menu).DownloadNow(1);

            // Each link is judged by itself: the two bad values fall back to their defaults while
            // the good one is kept.
            var defaults = new GameLinks();
            Assert.Equal(["https://shop.test/rollaroo", defaults.MoreApp1Link, defaults.MoreApp2Link], menu.Device.Platform.Opened);
        }
        finally
        {
            // In a finally block, so that a failed assertion does not leave the folder behind.
            folder.Delete(recursive: true);
        }

        static AppManager manager(MenuDevice menu) => menu.Find("Canvas/MoreApps")!.GetComponent<AppManager>()!;
    }
}
