using Rollaroo.Engine;


namespace Rollaroo.Tests.Engine;

public class RoutineTests
{
    [Theory]
    [InlineData(1 / 30.0, 4)]   // 0.1333 s is the first frame at or after 0.12 s
    [InlineData(0.01, 12)]      // twelve steps of 0.01 s sum to a hair over or under 0.12
    [InlineData(0.04, 3)]
    public void A_wait_resumes_on_the_first_frame_at_or_after_its_time(double step, int expectedFrame)
    {
        var world = TestWorld.Create();
        var probe = world.CreateElement("host").AddComponent<Probe>();
        long resumedAt = -1;
        // Started before the first tick, so the 0.12 s count from time zero: with steps of 0.04 s
        // the third frame reaches it.
        probe.StartRoutine(WaitThenMark(0.12, () => resumedAt = world.Frame));

        // Twenty frames are enough for the smallest step as well: 20 x 0.01 s = 0.2 s.
        for (int i = 0; i < 20; i++)
        {
            world.Tick(step);
        }

        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void A_stopped_routine_never_resumes()
    {
        var world = TestWorld.Create();
        var probe = world.CreateElement("host").AddComponent<Probe>();
        bool resumed = false;
        var routine = probe.StartRoutine(WaitThenMark(0.5, () => resumed = true));

        // Stops at 0.2 s of a 0.5 s wait, so the routine is still pending when it is stopped. The
        // further second would carry it well past its time.
        world.Run(0.2);
        probe.StopRoutine(routine);
        world.Run(1);

        Assert.False(resumed);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_routine_dies_with_its_component()
    {
        var world = TestWorld.Create();
        var host = world.CreateElement("host");
        var probe = host.AddComponent<Probe>();
        bool resumed = false;
        var routine = probe.StartRoutine(WaitThenMark(0.5, () => resumed = true));

        world.Run(0.2);
        // Nobody calls `StopRoutine` here: destroying the element has to end the routine and clear
        // `IsRunning`.
        host.Destroy();
        world.Run(1);

        Assert.False(resumed);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void End_of_frame_waits_run_after_every_update_of_the_frame()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var first = world.CreateElement("first").AddComponent<Probe>();
        var second = world.CreateElement("second").AddComponent<Probe>();
        world.Tick(0.01); // both started

        first.OnUpdate = _ => log.Add("update first");
        second.OnUpdate = _ => log.Add("update second");
        // Hosted by the first probe on purpose: a wait that resumed right after its own
        // component's update would land between the two update entries.
        first.StartRoutine(EndOfFrameMark(() => log.Add("end of frame")));
        world.Tick(0.01);

        Assert.Equal(["update first", "update second", "end of frame"], log);
    }

    [Fact]
    public void Next_frame_and_until_waits_never_resume_in_the_frame_they_were_set()
    {
        var world = TestWorld.Create();
        var probe = world.CreateElement("host").AddComponent<Probe>();
        var frames = new List<long>();
        bool open = false;
        probe.StartRoutine(Sequence());
        world.Tick(0.01);
        world.Tick(0.01);
        open = true;
        world.Tick(0.01);

        // The first wait is set in frame 0 and resumes in frame 1. The second is set there, finds
        // `open` false in frame 2, and resumes in frame 3, after the flag was raised.
        Assert.Equal([1, 3], frames);

        IEnumerator<Wait> Sequence()
        {
            yield return Wait.NextFrame;
            frames.Add(world.Frame);
            yield return Wait.Until(() => open);
            frames.Add(world.Frame);
        }
    }

    private static IEnumerator<Wait> WaitThenMark(double seconds, Action mark)
    {
        yield return Wait.Seconds(seconds);
        mark();
    }

    private static IEnumerator<Wait> EndOfFrameMark(Action mark)
    {
        yield return Wait.EndOfFrame;
        mark();
    }
}
