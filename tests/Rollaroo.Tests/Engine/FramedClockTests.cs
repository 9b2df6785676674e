using Microsoft.Extensions.Time.Testing;
using Rollaroo.Engine;
using Rollaroo.Engine.Time;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Engine;

/// <summary>The world's time moves only when it ticks; the calendar comes from the wall clock beside it.</summary>
public class FramedClockTests
{
    [Theory]
    [InlineData(1 / 30.0)]
    [InlineData(1 / 60.0)]
    [InlineData(0.25)]
    [InlineData(0.7)]
    public void A_routine_due_at_two_seconds_runs_at_the_tick_that_reaches_two_seconds(double step)
    {
        var world = new World(new WorldOptions { Frames = new FixedStepSource(step), LoggerFactory = new TestLog() });
        var probe = world.CreateElement("host").AddComponent<Probe>();
        // Stays -1 if the routine never resumes, which fails the first assertion.
        double ranAt = -1;
        probe.StartRoutine(At(2, () => ranAt = world.Time));

        while (world.Time < 3)
        {
            world.Tick();
        }

        // The first frame whose time is at or past 2 s, and not the one before it.
        Assert.True(ranAt >= 2 - 1e-9, $"ran at {ranAt}");
        // With a step of 0.7 the frames fall at 0.7, 1.4 and 2.1: it runs at 2.1, and 2.1 - 0.7 =
        // 1.4 is still short of 2. The 1e-9 absorbs the rounding of summed steps.
        Assert.True(ranAt - step < 2 - 1e-9, $"ran at {ranAt}, a frame late");
    }

    [Fact]
    public void The_wall_clock_moves_with_each_tick_and_a_day_on_it_moves_the_calendar_and_not_the_match()
    {
        var time = new FakeTimeProvider(TestDevices.Epoch);
        var device = TestDevices.Create(time: time).Start();
        device.Run(1);
        double matchTime = device.World.Time;
        Assert.Equal(TestDevices.Epoch.AddSeconds(matchTime), device.World.TimeProvider.GetUtcNow(), TimeSpan.FromMilliseconds(1));

        time.Advance(TimeSpan.FromDays(1));

        Assert.Equal(matchTime, device.World.Time);
        Assert.Equal(TestDevices.Epoch.AddDays(1).AddSeconds(matchTime), device.World.TimeProvider.GetUtcNow(), TimeSpan.FromMilliseconds(1));
        device.Tick();
        // The day added to the clock does not leak into the step: the next tick is one ordinary
        // frame.
        Assert.Equal(matchTime + TestDevices.Frame, device.World.Time, 9);
    }

    [Fact]
    public void Real_frames_follow_the_wall_clock_and_a_stall_counts_as_one_short_step()
    {
        var time = new FakeTimeProvider(TestDevices.Epoch);
        var frames = new RealFrameSource(time);

        time.Advance(TimeSpan.FromMilliseconds(16));
        Assert.Equal(0.016, frames.NextStep(), 6);
        time.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(RealFrameSource.LongestStep, frames.NextStep());
        // No time has passed since the last call, so this also proves that the rest of the 30 s
        // was dropped and not carried over.
        Assert.Equal(0, frames.NextStep());
    }

    private static IEnumerator<Wait> At(double seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
