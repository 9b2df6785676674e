using System.Diagnostics;
using System.Globalization;
using Rollaroo.Engine.Time;
using Rollaroo.Game.Match;

namespace Rollaroo.Bench.Match;

/// <summary>
/// Four-seat matches against each other of the computer's levels, on <see cref="Game.Match.Match"/> alone with seeded
/// dice: one seat at the level under test, the three others at the level it is to beat, the tested seat moving round
/// the table from match to match. The first seat home wins, as against the computer. Times every decision of the
/// tested seat.
/// </summary>
public static class PolicyContest
{
    private const int MaxRolls = 20_000;

    public sealed record Outcome(string Tested, ComputerLevel Others, int Matches, int Wins, double MeanMicroseconds, double P99Microseconds)
    {
        public double WinShare => (double)Wins / Matches;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Tested} vs 3 {ComputerLevels.Label(Others)}: {Wins}/{Matches} won = {WinShare:P1}; " +
            $"a decision {MeanMicroseconds:F1} us mean, {P99Microseconds:F1} us p99");
    }

    public static Outcome Play(ComputerLevel tested, ComputerLevel others, int matches, int firstSeed = 1) =>
        Play(ComputerLevels.Label(tested), (match, random) => ComputerChoice.Choose(match, tested, random), others, matches, firstSeed);

    /// <summary>As the other <see cref="Play(ComputerLevel, ComputerLevel, int, int)"/>, the tested seat choosing by <paramref name="choose"/>.</summary>
    public static Outcome Play(string tested, Func<Game.Match.Match, IRandomSource, int> choose, ComputerLevel others, int matches, int firstSeed = 1)
    {
        int wins = 0;
        var times = new List<double>();
        for (int game = 0; game < matches; game++)
        {
            var testedSeat = Seats.All[game % Seats.Count];
            if (PlayOne(choose, others, testedSeat, firstSeed + game, times) == testedSeat)
            {
                wins++;
            }
        }

        times.Sort();
        double mean = times.Count == 0 ? 0 : times.Average();
        double p99 = times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
        return new Outcome(tested, others, matches, wins, mean, p99);
    }

    private static Player PlayOne(Func<Game.Match.Match, IRandomSource, int> choose, ComputerLevel others, Player testedSeat, int seed, List<double> times)
    {
        var match = new Game.Match.Match(MatchMode.AgainstComputer, [SeatKind.Computer, SeatKind.Computer, SeatKind.Computer, SeatKind.Computer]);
        var dice = new SeededRandom(seed);
        var choices = new SeededRandom(~seed);
        for (int rolls = 0; !match.IsOver; rolls++)
        {
            if (rolls == MaxRolls)
            {
                throw new InvalidOperationException($"Match {seed} did not end in {MaxRolls} rolls.");
            }

            var seat = match.Turn;
            match.Roll(seat, dice.Range(1, MoveRules.Six + 1));
            if (match.Phase != RollPhase.Choosing)
            {
                continue;
            }

            long start = Stopwatch.GetTimestamp();
            int number = seat == testedSeat ? choose(match, choices) : ComputerChoice.Choose(match, others, choices);
            if (seat == testedSeat)
            {
                times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            }

            if (match.Choose(seat, number) != MatchRefusal.None)
            {
                throw new InvalidOperationException($"Match {seed}: {(seat == testedSeat ? "the tested seat" : ComputerLevels.Label(others))} chose token {number}, which may not move.");
            }
        }

        return match.Result[0];
    }
}
