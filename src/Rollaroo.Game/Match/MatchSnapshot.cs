/*
 * Holds a match's state as one value to compare, hash and print, with each seat's tokens in a
 * consecutive block of Tokens.
 */
using System.Globalization;
using System.Text;

namespace Rollaroo.Game.Match;

/// <summary>A copy of a match's state at one moment; two are equal when every field and every token index is.</summary>
public sealed record MatchSnapshot(Player Turn, int Roll, int LastRoll, RollPhase Phase, int[] Tokens, bool[] Out, Player[] Finished)
{
    /// <summary>
    /// Numbers start at 1, so Player2's token 3 is at 1 * 4 + 3 - 1 = 6.
    /// </summary>
    public int TokenIndex(Player seat, int number) => Tokens[(int)seat * Seats.TokensPerSeat + number - 1];

    /// <summary>
    /// A record's generated equality would compare the arrays by reference, making snapshots with
    /// the same contents unequal.
    /// </summary>
    public bool Equals(MatchSnapshot? other) =>
        other is not null
        && Turn == other.Turn && Roll == other.Roll && LastRoll == other.LastRoll && Phase == other.Phase
        && Tokens.AsSpan().SequenceEqual(other.Tokens) && Out.AsSpan().SequenceEqual(other.Out)
        && Finished.AsSpan().SequenceEqual(other.Finished);

    /// <summary>
    /// Equal snapshots agree on these fields, so their hashes match; those differing only in token
    /// places collide and Equals separates them.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Turn, Roll, Phase, Tokens.Length);

    /// <summary>The seat's four token indices, comma separated ("0,12,57,0").</summary>
    public string TokensOf(Player seat) =>
        string.Join(',', Tokens.AsSpan((int)seat * Seats.TokensPerSeat, Seats.TokensPerSeat).ToArray());

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"turn={Turn} roll={Roll} last={LastRoll} phase={Phase}");
        foreach (var seat in Seats.All)
        {
            text.Append(CultureInfo.InvariantCulture, $" {seat}={TokensOf(seat)}{(Out[(int)seat] ? "(out)" : "")}");
        }

        text.Append(" finished=").Append(string.Join(',', Finished));
        return text.ToString();
    }
}
