using System.Globalization;
using MathNet.Numerics;

namespace Rollaroo.Game.Match;

/// <summary>
/// Pearson's chi-square test of face counts against a fair die: the statistic, its p-value on five degrees of freedom,
/// and a plain verdict. A p-value under <see cref="UnusualBelow"/> is called unusual.
/// </summary>
public sealed record FairDieTest(int Rolls, double ChiSquare, double P)
{
    public const double UnusualBelow = 0.01;

    public static FairDieTest Of(IReadOnlyList<int> faceCounts)
    {
        int rolls = faceCounts.Sum();
        if (rolls == 0)
        {
            return new FairDieTest(0, 0, 1);
        }

        double expected = rolls / (double)faceCounts.Count;
        double chiSquare = faceCounts.Sum(count => (count - expected) * (count - expected) / expected);
        // The upper tail of chi-square with k - 1 degrees of freedom, exact also far out in the tail.
        return new FairDieTest(rolls, chiSquare, SpecialFunctions.GammaUpperRegularized((faceCounts.Count - 1) / 2.0, chiSquare / 2));
    }

    public bool IsUnusual => P < UnusualBelow;

    /// <summary>"within chance", or "unusual, p = 0.0012".</summary>
    public string Verdict => IsUnusual ? "unusual, p = " + Figure(P) : "within chance";

    /// <summary>The statistic as the panel shows it: "chi-square 3.40".</summary>
    public string Figure() => "chi-square " + ChiSquare.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Figure(double p) => p.ToString(p >= 0.0001 ? "0.0000" : "0.0e0", CultureInfo.InvariantCulture);
}
