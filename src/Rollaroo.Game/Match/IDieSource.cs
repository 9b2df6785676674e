namespace Rollaroo.Game.Match;

/// <summary>Where a roll's value comes from: chance offline, the value received online, queued values in tests and scripts.</summary>
public interface IDieSource
{
    /// <summary>The value, 1 to 6, of the roll the seat is making now.</summary>
    int Roll(Player seat);
}
