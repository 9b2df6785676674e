using System.Numerics;
using Rollaroo.Game;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Match;

/// <summary>
/// Whole matches against the computer at each animation speed, on the fixed frame step: the same dice and the same
/// choices make the same match, only the world's clock runs down less.
/// </summary>
public class AnimationSpeedTests
{
    [Theory]
    [InlineData(nameof(SeatSetup.ComputerTwo), 3)]
    [InlineData(nameof(SeatSetup.ComputerFour), 8)]
    public void A_faster_speed_plays_the_same_match_in_far_fewer_world_seconds(string setup, int seed)
    {
        var seats = TurnCycleTests.Setup(setup);
        var normal = Play(seats, seed, AnimationSpeed.Normal);
        var fast = Play(seats, seed, AnimationSpeed.Fast);
        var instant = Play(seats, seed, AnimationSpeed.Instant, everyFrame: TokensStandOnTheirSquares);

        Assert.Equal(normal.Board, fast.Board);
        Assert.Equal(normal.Board, instant.Board);
        Assert.Equal(normal.Result, instant.Result);
        Assert.InRange(fast.Seconds / normal.Seconds, 0.4, 0.6);
        Assert.True(instant.Seconds < normal.Seconds / 20, $"{instant.Seconds:0.0} s at Instant, {normal.Seconds:0.0} s at Normal");
    }

    [Fact]
    public void A_speed_changed_during_a_match_counts_from_the_next_move()
    {
        var match = TestMatch.Start(SeatSetup.LocalTwo);
        match.Roll(Player.Player1, 6);
        match.Run(1);
        match.TapToken(Player.Player1, 1);
        match.Run(0.5);
        Assert.Equal(1, match.Index(Player.Player1, 1));

        // The only move of a five is made by itself: at Normal after half a second and a walk of 0.6 s; at Instant the
        // token stands on its square on the frame after the roll.
        AnimationSpeeds.Store(match.World.Settings, AnimationSpeed.Instant);
        match.Roll(Player.Player1, 5);
        match.Step();
        Assert.Equal(6, match.Index(Player.Player1, 1));
        Assert.Equal(match.SquareCentre(Player.Player1, 6), match.Token(Player.Player1, 1).Position);
    }

    private static (MatchSnapshot Board, string[] Result, double Seconds) Play(SeatSetup seats, int seed, AnimationSpeed speed,
        Action<TestMatch>? everyFrame = null)
    {
        var player = new MatchPlayer(seats, seed, world => AnimationSpeeds.Store(world.Settings, speed));
        double start = player.Match.World.Time;
        player.PlayToEnd(everyFrame is null ? null : () => everyFrame(player.Match));
        var match = player.Match;
        return (match.Gameplay.State.Snapshot(), [.. match.Collector.ResultNames], match.World.Time - start);
    }

    // Between moves no token is on its way: each stands on (or, sharing it, beside the centre of) the square the match has it on.
    private static void TokensStandOnTheirSquares(TestMatch match)
    {
        if (match.Gameplay.RollTaken)
        {
            return;
        }

        foreach (var seat in match.Gameplay.Match.SeatsInPlay)
        {
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                int index = match.Gameplay.State.TokenIndex(seat, number);
                var token = match.Token(seat, number);
                Assert.Equal(index, match.Index(seat, number));
                if (index is >= 1 and <= BoardGeometry.LastTrackIndex)
                {
                    float off = Vector2.Distance(token.Position, match.SquareCentre(seat, index));
                    Assert.True(off < BoardGeometry.Pitch / 2, $"{seat} Token_{number} stands {off:0.0} from square {index}");
                }
            }
        }
    }
}
