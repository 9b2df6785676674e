/*
 * Times a batch of headless matches played one after another, or passes the arguments to
 * BenchmarkDotNet, which picks among this assembly's benchmarks.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;
using Rollaroo.Bench.Match;

// "quick N": plays N matches and prints matches a second and the median number of rolls, without BenchmarkDotNet.
if (args is ["quick", ..])
{
    int count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20;
    var rolls = new List<int>();
    long frames = 0;
    var watch = Stopwatch.StartNew();
    // Seeds depend only on the count, so equal counts replay the same seeds; an unfinished match
    // throws, ending the run without a report.
    for (int seed = 1; seed <= count; seed++)
    {
        var match = new HeadlessMatch(seed);
        match.PlayToEnd();
        rolls.Add(match.Rolls);
        frames += match.Frames;
    }

    watch.Stop();
    rolls.Sort();
    // An even count takes the upper middle value: 20 matches give index 10, the eleventh smallest.
    Console.WriteLine($"{count} matches in {watch.Elapsed.TotalSeconds:F2} s: {count / watch.Elapsed.TotalSeconds:F1} matches/s, " +
        $"median {rolls[rolls.Count / 2]} rolls, {frames / count} frames a match, {watch.Elapsed.TotalMicroseconds / frames:F2} us a frame");
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(HeadlessMatch).Assembly).Run(args);
