using BenchmarkDotNet.Attributes;

namespace Rollaroo.Bench.Match;

/// <summary>Whole four-seat matches against the computer, headless, 1/30 s a tick.</summary>
[MemoryDiagnoser]
public class MatchBenchmarks
{
    private int _seed;

    [Benchmark(Description = "one whole match")]
    public int WholeMatch()
    {
        var match = new HeadlessMatch(++_seed);
        match.PlayToEnd();
        return match.Rolls;
    }
}
