using Rollaroo.Engine;

namespace Rollaroo.Tests.Engine;

public class PostedWorkTests
{
    [Fact]
    public void Work_posted_from_another_thread_wakes_the_host_once_queued_and_runs_on_the_next_tick()
    {
        var world = TestWorld.Create();
        int ran = 0;
        var wakes = new List<int>();
        world.WorkPosted += () => wakes.Add(Environment.CurrentManagedThreadId);

        int poster = 0;
        var thread = new Thread(() =>
        {
            poster = Environment.CurrentManagedThreadId;
            world.Post(() => ran++);
        });
        thread.Start();
        thread.Join();

        Assert.Equal([poster], wakes);
        Assert.Equal(0, ran);
        world.Tick(1 / 60.0);
        Assert.Equal(1, ran);
    }
}
