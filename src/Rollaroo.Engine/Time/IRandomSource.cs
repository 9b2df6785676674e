namespace Rollaroo.Engine.Time;

/// <summary>Every chance in the game comes from here, so a seed replays a whole match.</summary>
public interface IRandomSource
{
    /// <summary>A whole number in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A number in [0, 1).</summary>
    double NextDouble();

    void NextBytes(Span<byte> buffer);
}
