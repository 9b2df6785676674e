namespace Rollaroo.Game.Match;

/// <summary>Where the seat in turn stands with its roll.</summary>
public enum RollPhase
{
    /// <summary>The die has not been rolled this turn.</summary>
    WaitingForRoll,

    /// <summary>Rolled; a token is still to be picked (or moves itself).</summary>
    Choosing,

    /// <summary>A token is on its way with the roll: the board shows this while it walks; the match itself has moved on.</summary>
    Moving,

    /// <summary>The result is out; nobody rolls any more.</summary>
    Over,
}
