using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game;
using Rollaroo.Game.Match;
using Rollaroo.Game.Resources;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Match;

/// <summary>Several devices in one process, as online play will run them: each world keeps to itself.</summary>
public class ManyDevicesTests
{
    private static readonly int[] FourSeeds = [11, 12, 13, 14];

    [Fact]
    public void Four_worlds_ticked_in_turn_each_finish_as_they_would_alone()
    {
        var alone = FourSeeds.Select(seed => new MatchPlayer(SeatSetup.ComputerFour, seed).PlayToEnd().Match).ToArray();

        var together = FourSeeds.Select(seed => new MatchPlayer(SeatSetup.ComputerFour, seed)).ToArray();
        while (together.Any(p => !p.IsOver))
        {
            foreach (var player in together.Where(p => !p.IsOver))
            {
                player.Step();
            }
        }

        for (int i = 0; i < FourSeeds.Length; i++)
        {
            Assert.Equal(alone[i].Collector.ResultNames, together[i].Match.Collector.ResultNames);
            Assert.Equal(alone[i].State.Snapshot(), together[i].Match.State.Snapshot());
            AssertOwnsEverything(together[i].Match.World);
        }

        // Different seeds, different matches: the comparison above is not of four copies of one game.
        Assert.True(together.Select(p => p.Match.State.Snapshot().ToString()).Distinct().Count() > 1);
    }

    [Fact]
    public async Task A_world_ticked_on_another_thread_keeps_to_itself_while_this_one_ticks()
    {
        var expected = new MatchPlayer(SeatSetup.ComputerFour, 21).PlayToEnd().Match.State.Snapshot();
        var here = new MatchPlayer(SeatSetup.ComputerFour, 22);
        var there = new MatchPlayer(SeatSetup.ComputerFour, 21);

        var elsewhere = Task.Run(() => there.PlayToEnd());
        here.PlayToEnd();
        await elsewhere.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(expected, there.Match.State.Snapshot());
        AssertOwnsEverything(here.Match.World);
        AssertOwnsEverything(there.Match.World);
        Assert.Same(here.Match.Gameplay, here.Match.World.Instances.Get<Gameplay>());
        Assert.Same(there.Match.Gameplay, there.Match.World.Instances.Get<Gameplay>());
    }

    [Fact]
    public void A_match_started_in_the_first_of_two_worlds_is_built_in_that_world()
    {
        var first = TestDevices.Create(seed: 1);
        var second = TestDevices.Create(seed: 2);

        var board = first.World.Resources.Load(GameplayTemplate.Path)!.Instantiate();
        var canvas = second.World.CreateElement(GameScenes.CanvasName);

        Assert.Same(first.World, board.World);
        Assert.Contains(board, first.World.Roots);
        Assert.DoesNotContain(board, second.World.Roots);
        Assert.Throws<InvalidOperationException>(() => first.World.Resources.Load(GameplayTemplate.Path)!.Instantiate(canvas));
        Assert.Throws<InvalidOperationException>(() => board.SetParent(canvas));
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_at_the_start_of_the_next_tick_and_touching_from_there_is_caught()
    {
        var device = TestDevices.Create().Start();
        device.Tick();
        var canvas = device.Find(GameScenes.CanvasName)!;

        Element? made = null;
        long ranInFrame = -1;
        // A thread of its own, as a network callback's would be: never the one that ticks the world.
        var done = new TaskCompletionSource<Exception?>();
        new Thread(() =>
        {
            device.World.Post(() =>
            {
                made = device.World.CreateElement("FromTheNetwork", canvas);
                ranInFrame = device.World.Frame;
            });
            done.SetResult(Record.Exception(() => device.World.CreateElement("Intruder", canvas)));
        }).Start();
        var intrusion = await done.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(made);

        long next = device.World.Frame + 1;
        device.Tick();

        Assert.Equal(next, ranInFrame);
        Assert.Same(made, device.Find("Canvas/FromTheNetwork"));
#if DEBUG
        Assert.IsType<InvalidOperationException>(intrusion);
        Assert.Null(device.Find("Canvas/Intruder"));
#endif
    }

    private static void AssertOwnsEverything(World world)
    {
        foreach (var root in world.Roots)
        {
            Walk(root);
        }

        void Walk(Element element)
        {
            Assert.Same(world, element.World);
            foreach (var child in element.Children)
            {
                Walk(child);
            }
        }
    }
}
