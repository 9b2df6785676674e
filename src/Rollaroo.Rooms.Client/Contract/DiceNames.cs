namespace Rollaroo.Rooms.Contract;

/// <summary>The room's dice on the wire: the room properties the server alone sets and the keys of the dice event it raises.</summary>
public static class DiceNames
{
    /// <summary>Room property (bytes): SHA-256 of the room's seed, set when the room is made.</summary>
    public const string SeedHashKey = "DiceSeedHash";

    /// <summary>Room property (bytes): the seed itself, set once every player still in the room asked for it.</summary>
    public const string SeedKey = "DiceSeed";

    /// <summary>Dice event content (int): the face drawn, 1 to 6.</summary>
    public const string RollKey = "roll";

    /// <summary>Dice event content (int): the roll's index among the room's draws, from 0.</summary>
    public const string IndexKey = "index";

    /// <summary>Dice event content (int): the <see cref="DieKind"/> asked for.</summary>
    public const string KindKey = "kind";

    /// <summary>Dice event content (bytes): the roller's nonce.</summary>
    public const string NonceKey = "nonce";

    /// <summary>The keys the server writes into a dice event; a roll's own content may not use them.</summary>
    public static readonly IReadOnlySet<string> EventKeys = new HashSet<string>([RollKey, IndexKey, KindKey, NonceKey], StringComparer.Ordinal);
}
