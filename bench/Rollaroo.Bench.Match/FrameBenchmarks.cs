using BenchmarkDotNet.Attributes;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;

namespace Rollaroo.Bench.Match;

/// <summary>The cost of one engine frame in the middle of a match.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessMatch _idle = null!;
    private HeadlessMatch _playing = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Mid-match, waiting on the user's choice among marked tokens: nothing walks, pointer and markers bob.
        _idle = new HeadlessMatch(7);
        for (int i = 0; i < 30 * 120 || !(_idle.Gameplay.PlayerTurn == Player.Player1 && _idle.Gameplay.Roll != 0 && !_idle.Gameplay.RollTaken); i++)
        {
            _idle.Tick();
            if (_idle.Gameplay.IsGameOver)
            {
                _idle = new HeadlessMatch(i);
            }
        }

        _playing = new HeadlessMatch(11);
        for (int i = 0; i < 30 * 120; i++)
        {
            _playing.Tick();
        }
    }

    [Benchmark(Description = "frame while waiting for the user")]
    public void IdleFrame() => _idle.World.Tick(HeadlessMatch.Frame);

    [Benchmark(Description = "frame of a match in play")]
    public void PlayingFrame()
    {
        if (_playing.Gameplay.IsGameOver)
        {
            _playing = new HeadlessMatch(_playing.Rolls + 1);
        }

        _playing.Tick();
    }
}
