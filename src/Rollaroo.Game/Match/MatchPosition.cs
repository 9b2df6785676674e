namespace Rollaroo.Game.Match;

/// <summary>
/// Where a match stands between two rolls: the seat in turn, every token's path index (seat by seat, four each),
/// each seat's time-outs and whether it left, and the finishing order. What a device that was away needs to take
/// up a match under way exactly where the others are. <see cref="Left"/> holds the seats that left, in the order they did.
/// </summary>
public sealed record MatchPosition(Player Turn, int[] Tokens, int[] TimeOuts, Player[] Left, Player[] Finished)
{
    public int TokenIndex(Player seat, int number) => Tokens[(int)seat * Seats.TokensPerSeat + number - 1];

    public bool Equals(MatchPosition? other) =>
        other is not null && Turn == other.Turn
        && Tokens.AsSpan().SequenceEqual(other.Tokens) && TimeOuts.AsSpan().SequenceEqual(other.TimeOuts)
        && Left.AsSpan().SequenceEqual(other.Left) && Finished.AsSpan().SequenceEqual(other.Finished);

    public override int GetHashCode() => HashCode.Combine(Turn, Tokens.Length, Finished.Length);
}
