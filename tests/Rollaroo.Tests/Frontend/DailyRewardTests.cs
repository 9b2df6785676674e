/*
 * Tests the 24-hour wait between bonuses on a fake clock. LaunchWithClaim stores a past claim in
 * the settings before the menu is launched, so the DailyReward it returns has started from that
 * claim. The tests then read IsBonusDue and Remaining, run the device to let the count-down move,
 * or claim through the panel.
 */
using Microsoft.Extensions.Time.Testing;
using Rollaroo.Game.Frontend;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>The daily bonus on the fake calendar: what is left after a claim, the count-down, the claim itself.</summary>
public sealed class DailyRewardTests
{
    /// <summary>
    /// The first number is in minutes. A wait is 24 hours less the time since the claim, and a
    /// second less again when it is read: 23 hours ago gives 00:59:59, ten minutes ago 23:49:59.
    /// </summary>
    [Theory]
    [InlineData(30 * 60, true, "00:00:00")]
    [InlineData(23 * 60, false, "00:59:59")]
    [InlineData(10, false, "23:49:59")]
    [InlineData(-90, true, "00:00:00")] // the clock was set back: due, not a wait of more than a day
    public void The_time_left_comes_from_the_last_claim(int minutesAgo, bool due, string left)
    {
        var (menu, daily) = LaunchWithClaim(TimeSpan.FromMinutes(minutesAgo));

        Assert.Equal(due, daily.IsBonusDue);
        if (!due)
        {
            Assert.Equal(left, daily.Remaining);
        }

        menu.Tap("Daily Bonus");
        Assert.Equal(due, menu.ButtonLabelled("Claim") is not null);
    }

    [Fact]
    public void The_count_down_wraps_seconds_minutes_and_hours_and_ends_when_nothing_is_left()
    {
        var (menu, daily) = LaunchWithClaim(TimeSpan.FromMinutes(23 * 60 + 58));
        Assert.Equal("00:01:59", daily.Remaining);
        // Hours, minutes, seconds: 01:00:01, so the first second reaches the full hour and the
        // next must borrow through the minutes from the hours.
        daily.SetTimeCounter(1, 0, 1);

        // Slightly over a second, so that exactly one step of the count-down falls within each
        // run.
        menu.Device.Run(1.05);
        Assert.Equal("01:00:00", daily.Remaining);
        menu.Device.Run(1.05);
        Assert.Equal("00:59:59", daily.Remaining);
        daily.SetTimeCounter(0, 0, 1);
        menu.Device.Run(2.1);
        Assert.True(daily.IsBonusDue);
    }

    [Fact]
    public void A_claim_records_the_local_time_over_the_last_one_and_closes_the_panel_two_seconds_later()
    {
        var (menu, daily) = LaunchWithClaim(TimeSpan.FromDays(3));
        var now = menu.World.TimeProvider.GetLocalNow();

        menu.Tap("Daily Bonus");
        // Stops 1.5 s after the tap, with the panel still open; the further 0.6 s carries it past
        // the two seconds.
        menu.Tap("Claim", settle: 1.5);
        Assert.Equal(["DailyBonus"], menu.StackNames);
        menu.Device.Run(0.6);

        Assert.Empty(menu.StackNames);
        // The seconds are left out, because the clock moves on between reading now and the claim.
        // The last digit of Remaining is left open below for the same reason.
        Assert.Equal([now.Year, now.Month, now.Day, now.Hour, now.Minute],
            DailyReward.ClaimKeys[..5].Select(k => menu.World.Settings.GetInt(k, -1)));
        Assert.False(daily.IsBonusDue);
        Assert.StartsWith("23:59:5", daily.Remaining, StringComparison.Ordinal);
    }

    private static (MenuDevice Menu, DailyReward Daily) LaunchWithClaim(TimeSpan ago)
    {
        var time = new FakeTimeProvider(TestDevices.Epoch);
        var device = TestDevices.Create(time: time);
        var claim = time.GetLocalNow() - ago;
        // The order must match ClaimKeys, as each part is stored under the key at the same index.
        int[] parts = [claim.Year, claim.Month, claim.Day, claim.Hour, claim.Minute, claim.Second];
        for (int i = 0; i < parts.Length; i++)
        {
            device.World.Settings.SetInt(DailyReward.ClaimKeys[i], parts[i]);
        }

        var menu = MenuDevice.AtMainMenu(device: device);
        return (menu, menu.World.Instances.Get<DailyReward>()!);
    }
}
