using Rollaroo.Game.Ads;
using Rollaroo.Game.Platform;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>The main menu's small row with and without the advertisements.</summary>
public sealed class MenuLayoutTests
{
    [Theory]
    [InlineData(true, new[] { "DailyBonus", "WatchVideo", "MoreApps", "RateUs" })]
    [InlineData(false, new[] { "DailyBonus", "MoreApps", "RateUs" })]
    public void The_small_row_spreads_the_buttons_it_shows_evenly_with_no_gap_for_one_left_out(bool ads, string[] shown)
    {
        var device = TestDevices.Create(services: s =>
        {
            if (ads)
            {
                s.Set<IAdClient>(new HouseAdClient());
            }
        });
        var menu = MenuDevice.AtMainMenu(device: device);

        var row = menu.Main.SmallRow.Where(e => e.ActiveInHierarchy).ToList();
        Assert.Equal(shown, row.Select(e => e.Name));
        var xs = row.Select(e => e.CanvasPosition.X).ToList();
        var gaps = xs.Zip(xs.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, gap => Assert.Equal(gaps[0], gap, 0.01));
        Assert.Equal(0, xs[0] + xs[^1], 0.01); // centred under the menu
    }
}
