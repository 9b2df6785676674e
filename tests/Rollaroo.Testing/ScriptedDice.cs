using Rollaroo.Engine.Time;

namespace Rollaroo.Testing;

/// <summary>Die values in a set order, then a seeded sequence once the script runs out.</summary>
public sealed class ScriptedDice(int seed = 1) : IRandomSource
{
    private readonly Queue<int> _script = new();
    private readonly SeededRandom _rest = new(seed);

    public void Push(params int[] values)
    {
        foreach (var value in values)
        {
            _script.Enqueue(value);
        }
    }

    public int Range(int minInclusive, int maxExclusive) =>
        _script.Count > 0 && minInclusive == 1 && maxExclusive == 7 ? _script.Dequeue() : _rest.Range(minInclusive, maxExclusive);

    public double NextDouble() => _rest.NextDouble();

    public void NextBytes(Span<byte> buffer) => _rest.NextBytes(buffer);
}
