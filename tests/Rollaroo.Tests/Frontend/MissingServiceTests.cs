using Rollaroo.Game;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>A panel that cannot work without a service says so as it starts, instead of doing nothing when used.</summary>
public class MissingServiceTests
{
    [Fact]
    public void The_daily_bonus_panel_in_a_world_without_the_daily_reward_fails_as_it_starts_and_names_what_is_missing()
    {
        var device = TestDevices.Create();
        var canvas = device.World.CreateElement(GameScenes.CanvasName);
        device.World.Resources.Load(ResourcePaths.DailyBonus)!.Instantiate(canvas);

        var failure = Assert.Throws<LoggedErrorException>(device.Tick);

        Assert.Equal("ComponentFailed", failure.Entry.EventId.Name);
        var missing = Assert.IsType<InvalidOperationException>(failure.InnerException);
        Assert.Contains("DailyReward", missing.Message, StringComparison.Ordinal);
    }
}
