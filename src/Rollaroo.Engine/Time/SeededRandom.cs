namespace Rollaroo.Engine.Time;

/// <summary>A random source that replays the same sequence for the same seed.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    public SeededRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>A source seeded from the machine's entropy, for real play.</summary>
    // A fresh Random seeds itself from the system's entropy; the seed needs no cryptographic strength.
    public static SeededRandom FromEntropy() => new(new Random().Next());

    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    public double NextDouble() => _random.NextDouble();

    public void NextBytes(Span<byte> buffer) => _random.NextBytes(buffer);
}
