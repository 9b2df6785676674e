using Rollaroo.Engine.Time;

namespace Rollaroo.Game.Match;

/// <summary>
/// The device's die: values queued by a test or a script come first, in order, whoever rolls;
/// after them the world's seeded random source decides.
/// </summary>
public sealed class DiceQueue(IRandomSource random) : IDieSource
{
    private readonly Queue<int> _queued = new();

    public int Count => _queued.Count;

    /// <summary>Makes the next rolls come out as <paramref name="values"/>, each 1 to 6.</summary>
    public void Enqueue(params int[] values)
    {
        foreach (var value in values)
        {
            if (value is < 1 or > MoveRules.Six)
            {
                throw new ArgumentOutOfRangeException(nameof(values), value, "A die shows 1 to 6.");
            }
        }

        foreach (var value in values)
        {
            _queued.Enqueue(value);
        }
    }

    public int Roll(Player seat) => _queued.TryDequeue(out var value) ? value : random.Range(1, MoveRules.Six + 1);
}
