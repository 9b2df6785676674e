using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Match;

/// <summary>One match played through the real input path a frame at a time, checked after every frame.</summary>
internal sealed class MatchPlayer
{
    // Far beyond any real match: a guard, so a stuck match fails instead of hanging.
    private const int MaxFrames = 30 * 60 * 60;

    private readonly SeatDriver _driver;
    private readonly MatchInvariants _invariants;
    private int _frames;

    public MatchPlayer(SeatSetup setup, int seed, Action<World>? beforeSetup = null)
    {
        Seed = seed;
        Match = TestMatch.Start(setup, seed, beforeSetup);
        _driver = new SeatDriver(Match.World, Match.Gameplay, new Random(seed));
        _invariants = new MatchInvariants(Match.Gameplay, Match.Collector);
    }

    public int Seed { get; }

    public TestMatch Match { get; }

    public bool IsOver => Match.Gameplay.IsGameOver;

    public int Rolls => _invariants.Rolls;

    public int Taps => _driver.Taps;

    /// <summary>One frame: the human seats' tap if one is due, the tick, the checks.</summary>
    public void Step()
    {
        Assert.True(++_frames < MaxFrames, $"seed {Seed}: no result after {_frames} frames");
        _driver.Act();
        Match.Step();
        _invariants.Check();
    }

    /// <summary>Plays to the end; <paramref name="afterFrame"/>, if given, checks the board after every frame.</summary>
    public MatchPlayer PlayToEnd(Action? afterFrame = null)
    {
        while (!IsOver)
        {
            Step();
            afterFrame?.Invoke();
        }

        return this;
    }
}
