using System.Diagnostics;
using BenchmarkDotNet.Running;
using Rollaroo.Bench.Match;
using Rollaroo.Game.Match;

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

// "policies N": N four-seat matches of Hard against three Normal, and N of Normal against three Easy, on the match alone.
if (args is ["policies", ..])
{
    int count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000;

    // A warm-up, so that the times are of compiled code.
    PolicyContest.Play(ComputerLevel.Hard, ComputerLevel.Normal, 50, firstSeed: 1_000_000);
    Console.WriteLine(PolicyContest.Play(ComputerLevel.Hard, ComputerLevel.Normal, count));
    Console.WriteLine(PolicyContest.Play(ComputerLevel.Normal, ComputerLevel.Easy, count));
    return;
}

// "weights N NAME=VALUE ...": N matches of the look-ahead with other weights against three Normal, to tune Hard.
if (args is ["weights", ..])
{
    int count = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
    var weights = LookAheadWeights.Default;
    int firstSeed = 1;
    foreach (var pair in args.Skip(2))
    {
        if (pair.StartsWith("Seed=", StringComparison.Ordinal))
        {
            firstSeed = int.Parse(pair[5..], System.Globalization.CultureInfo.InvariantCulture);
            continue;
        }

        var (name, value) = (pair[..pair.IndexOf('=')], double.Parse(pair[(pair.IndexOf('=') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        weights = name switch
        {
            "OutWorth" => weights with { OutWorth = value },
            "DangerWeight" => weights with { DangerWeight = value },
            "ComboChance" => weights with { ComboChance = value },
            "RaceScale" => weights with { RaceScale = value },
            "OwnDangerShare" => weights with { OwnDangerShare = value },
            "TurnsShare" => weights with { TurnsShare = value },
            "BonusDepth" => weights with { BonusDepth = (int)value },
            _ => throw new ArgumentException("No weight " + name),
        };
    }

    Console.WriteLine(PolicyContest.Play(string.Join(' ', args.Skip(2)), (match, _) => LookAheadChoice.Choose(match, weights), ComputerLevel.Normal, count, firstSeed));
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(HeadlessMatch).Assembly).Run(args);
