namespace Rollaroo.Game.Match;

/// <summary>The four seats. A token carries its seat's name as its tag.</summary>
public enum Player
{
    Player1 = 0,
    Player2 = 1,
    Player3 = 2,
    Player4 = 3,
}
