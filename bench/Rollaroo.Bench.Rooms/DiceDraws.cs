using System.Diagnostics;
using System.Security.Cryptography;
using MathNet.Numerics;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Bench.Rooms;

/// <summary>
/// The room's draw on its own: for each kind, this many draws from one seed with a fresh nonce each, every face's
/// share against its expected one, Pearson's chi-square over the kind's faces with its p-value, and the time of a draw.
/// </summary>
internal static class DiceDraws
{
    public static void Run(int draws)
    {
        var seed = RandomNumberGenerator.GetBytes(DiceDraw.SeedBytes);
        var nonce = new byte[16];
        Console.WriteLine($"{draws:N0} draws per kind, room \"bench-room\", one seed, a fresh nonce each");
        foreach (var kind in Enum.GetValues<DieKind>())
        {
            var outcomes = DiceDraw.Outcomes(kind);
            var expected = outcomes.GroupBy(face => face).ToDictionary(g => g.Key, g => g.Count() / (double)outcomes.Count);
            var counts = new long[7];
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < draws; i++)
            {
                RandomNumberGenerator.Fill(nonce);
                counts[DiceDraw.Face(seed, "bench-room", i, kind, nonce)]++;
            }

            watch.Stop();
            double chiSquare = expected.Sum(e => Math.Pow(counts[e.Key] - e.Value * draws, 2) / (e.Value * draws));
            int freedom = expected.Count - 1;
            double p = freedom == 0 ? 1 : SpecialFunctions.GammaUpperRegularized(freedom / 2.0, chiSquare / 2);
            double worstPoints = expected.Max(e => Math.Abs(counts[e.Key] / (double)draws - e.Value)) * 100;
            double worst = expected.Max(e => Math.Abs(counts[e.Key] / (double)draws - e.Value) / e.Value);
            var shares = string.Join(" ", expected.OrderBy(e => e.Key).Select(e => $"{e.Key}:{counts[e.Key] / (double)draws:P3}"));
            // The nonce's own random bytes are timed too: the draw alone costs less.
            Console.WriteLine($"{kind,-6} {shares}  largest share off by {worstPoints:F3} points ({worst:P2} of its expected)  chi-square {chiSquare:F2} (df {freedom}) p {p:F4}  "
                + $"{watch.Elapsed.TotalMicroseconds / draws:F2} µs a draw");
        }
    }
}
