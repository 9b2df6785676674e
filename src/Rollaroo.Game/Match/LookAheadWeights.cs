namespace Rollaroo.Game.Match;

/// <summary>How <see cref="LookAheadChoice"/> weighs a board; <see cref="Default"/> is what the Hard computer plays with.</summary>
public sealed record LookAheadWeights
{
    public static readonly LookAheadWeights Default = new();

    /// <summary>The pips a token in the yard costs on top of the whole way: it waits for a six.</summary>
    public double OutWorth { get; init; } = 12;

    /// <summary>How much of what a token in reach of an opponent may lose counts against its seat.</summary>
    public double DangerWeight { get; init; } = 1;

    /// <summary>The chance an opponent is taken to hit with a six and then the roll that reaches (the two rolls are 1/36).</summary>
    public double ComboChance { get; init; } = 1 / 36.0;

    /// <summary>How widely a race of pips may go either way: the lead, over this times the root of the pips in the race.</summary>
    public double RaceScale { get; init; } = 3;

    /// <summary>
    /// The share of <see cref="DangerWeight"/> that counts for the seat's own tokens: the replies that may hit them
    /// are played out already, so less of what is left in reach is lost.
    /// </summary>
    public double OwnDangerShare { get; init; } = 0.7;

    /// <summary>
    /// The share of the pips left that is weighed as the turns the seat would need alone (times the pips of a turn):
    /// those count the waits for a six out of the yard and for the exact roll home.
    /// </summary>
    public double TurnsShare { get; init; } = 0.3;

    /// <summary>How many bonus rolls in a row a move is followed through.</summary>
    public int BonusDepth { get; init; } = 1;
}
