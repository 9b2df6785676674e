namespace Rollaroo.Game.Match;

/// <summary>Reading seats and token numbers off the tags and names tokens carry.</summary>
public static class Seats
{
    public const int Count = 4;
    public const int TokensPerSeat = 4;

    public static readonly Player[] All = [Player.Player1, Player.Player2, Player.Player3, Player.Player4];

    public static string Tag(Player seat) => seat switch
    {
        Player.Player1 => "Player1",
        Player.Player2 => "Player2",
        Player.Player3 => "Player3",
        _ => "Player4",
    };

    /// <summary>The seat a tag names, or null for any other tag.</summary>
    public static Player? FromTag(string tag) => tag switch
    {
        "Player1" => Player.Player1,
        "Player2" => Player.Player2,
        "Player3" => Player.Player3,
        "Player4" => Player.Player4,
        _ => null,
    };

    public static string TokenName(int number) => "Token_" + number;

    /// <summary>1 to 4 for "Token_1" to "Token_4", otherwise 0.</summary>
    public static int TokenNumber(string name) => name switch
    {
        "Token_1" => 1,
        "Token_2" => 2,
        "Token_3" => 3,
        "Token_4" => 4,
        _ => 0,
    };

    public static Player Next(Player seat) => (Player)(((int)seat + 1) % 4);
}
