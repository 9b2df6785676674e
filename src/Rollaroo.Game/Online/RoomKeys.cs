namespace Rollaroo.Game.Online;

/// <summary>
/// The online match's names on the wire: room and player property keys, the keys inside an event's content
/// and the event codes. Every device of a room must agree on them, so they never change.
/// </summary>
public static class RoomKeys
{
    /// <summary>Player property: the seat number a device took, by the rank of its join number.</summary>
    public const string PlayerNumberKey = "PlayerNumber";

    /// <summary>Player property: who a device is to the others, the key of its record.</summary>
    public const string InfoKey = "Info";

    /// <summary>Room property: the turn counter, from 1.</summary>
    public const string TurnKey = "Turn";

    /// <summary>Room property: the server time the turn began.</summary>
    public const string TurnStartKey = "TStart";

    /// <summary>Room property: the board at the start of the turn (<see cref="BoardPosition"/>), set by the master with the turn counter.</summary>
    public const string BoardKey = "Board";

    /// <summary>Room property prefix: "FToA" and a join number, the last turn that device played out (set with its finish, event 3); nobody reads it.</summary>
    public const string FinishedTurnKey = "FToA";

    /// <summary>Event content: the turn an event belongs to.</summary>
    public const string TurnContentKey = "turn";

    /// <summary>Event content: the roll or the chosen token.</summary>
    public const string MoveContentKey = "move";

    /// <summary>A time-out's count of the rolls and token choices the room had taken in the turn when it was decided.</summary>
    public const string StepContentKey = "step";

    public const byte DiceCode = 1;
    public const byte TokenCode = 2;
    public const byte FinishedCode = 3;
    public const byte TimeOutCode = 4;
}
