namespace Rollaroo.Game.Match;

/// <summary>
/// Every seat's rolls of a match as the board took them, in order, each marked whether chance alone decided it (a
/// boosted roll or the guaranteed six did not). The dice panel reads it; online every device takes the same rolls.
/// </summary>
public sealed class DiceTally
{
    private readonly List<(int Value, bool ByChance)>[] _rolls = [[], [], [], []];

    /// <summary>Set before a roll that chance did not decide: the next <see cref="Add"/> is marked so.</summary>
    public bool NextIsFixed { get; set; }

    public IReadOnlyList<(int Value, bool ByChance)> Rolls(Player seat) => _rolls[(int)seat];

    public void Add(Player seat, int value)
    {
        _rolls[(int)seat].Add((value, !NextIsFixed));
        NextIsFixed = false;
    }

    public void Clear()
    {
        foreach (var rolls in _rolls)
        {
            rolls.Clear();
        }

        NextIsFixed = false;
    }

    /// <summary>How often each face came up, 1 first, among the seat's rolls (or every seat's).</summary>
    public int[] FaceCounts(Player? seat = null, bool chanceOnly = false)
    {
        var counts = new int[MoveRules.Six];
        foreach (var rolls in seat is { } one ? [_rolls[(int)one]] : _rolls)
        {
            foreach (var (value, byChance) in rolls)
            {
                if (byChance || !chanceOnly)
                {
                    counts[value - 1]++;
                }
            }
        }

        return counts;
    }
}
