namespace Rollaroo.Game.Match;

/// <summary>How <see cref="LookAheadChoice"/> weighs a board; <see cref="Default"/> is what the Hard computer plays with.</summary>
public sealed record LookAheadWeights
{
    public static readonly LookAheadWeights Default = new();

    /// <summary>A token out of the yard, on top of its progress: it took a six to get there.</summary>
    public double OutWorth { get; init; } = 12;

    /// <summary>A token in the home column, on top of its progress: nobody can take it there.</summary>
    public double ColumnWorth { get; init; } = 6;

    /// <summary>A token home, on top of its progress.</summary>
    public double HomeWorth { get; init; } = 10;

    /// <summary>How much of a token's worth its chance of being taken costs.</summary>
    public double DangerWeight { get; init; } = 1;

    /// <summary>How much each pip a roll of the seat's would waste for want of a token to move with it costs.</summary>
    public double StuckWeight { get; init; }

    /// <summary>The chance an opponent is taken to hit with a six and then the roll that reaches (a six and that roll is 1/36).</summary>
    public double ComboChance { get; init; } = 1 / 36.0;

    /// <summary>How much the opponents' worth, all of them together, counts against the seat's own.</summary>
    public double RivalsWeight { get; init; } = 0.5;

    /// <summary>How much the worth of the opponent furthest along counts once more.</summary>
    public double LeaderWeight { get; init; } = 0.25;

    /// <summary>Above 0: a board is worth the chance of winning the race of pips left, spread by this much.</summary>
    public double RaceScale { get; init; }

    /// <summary>How many bonus rolls in a row a move is followed through.</summary>
    public int BonusDepth { get; init; } = 1;

    /// <summary>The opponents' next moves are each played out from the same board, and what they change added up.</summary>
    public bool EachReplyAlone { get; init; }

    /// <summary>An opponent's bonus roll after its played-out move is played out too.</summary>
    public bool ReplyBonus { get; init; }

    /// <summary>How many of the opponents' next moves, in turn order, are played out (as the Normal rules would make them).</summary>
    public int OpponentPlies { get; init; }
}
