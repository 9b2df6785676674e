using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Match;

/// <summary>Whole matches played headless through the real input path, checked after every frame.</summary>
public class WholeMatchTests
{
    [Fact]
    public void Four_seats_against_the_computer_play_to_the_end_for_twenty_seeds()
    {
        // Each match has its own world, so the seeds run side by side; a failure names its seed.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(1, 21, seed =>
        {
            try
            {
                var match = Play(SeatSetup.ComputerFour, seed);
                Assert.Equal(4, match.Collector.ResultNames.Count);
                Assert.Single(Seats.All, s => match.Collector.HasFinished(s));
            }
            catch (Exception ex)
            {
                failures.Add($"seed {seed}: {ex.Message}");
            }
        });

        Assert.Empty(failures);
    }

    [Theory]
    [InlineData(nameof(SeatSetup.LocalTwo), 1)]
    [InlineData(nameof(SeatSetup.LocalThree), 2)]
    [InlineData(nameof(SeatSetup.LocalFour), 3)]
    [InlineData(nameof(SeatSetup.LocalFour), 4)]
    [InlineData(nameof(SeatSetup.ComputerTwo), 5)]
    [InlineData(nameof(SeatSetup.ComputerThree), 6)]
    public void Every_setup_plays_to_the_end(string setup, int seed)
    {
        var seats = TurnCycleTests.Setup(setup);
        var match = Play(seats, seed);

        Assert.Equal(seats.SeatCount, match.Collector.ResultNames.Count);
        Assert.Equal(seats.AgainstComputer ? 1 : seats.SeatCount - 1, Seats.All.Count(s => match.Collector.HasFinished(s)));
    }

    private static TestMatch Play(SeatSetup setup, int seed)
    {
        var player = new MatchPlayer(setup, seed).PlayToEnd();
        // These floors stop a match that ends almost at once from passing.
        Assert.True(player.Rolls > 20);
        Assert.True(player.Taps > 10);
        return player.Match;
    }
}
