using Rollaroo.Engine;
using Rollaroo.Game.Audio;

namespace Rollaroo.Game.Frontend;

/// <summary>A result screen: the headline with the winner's name, two token pictures, and the way home.</summary>
public class WinningScreen : Component
{
    public Text? Result;
    public Image? Token1;
    public Image? Token2;

    public string Red = "token/1/1";
    public string Yellow = "token/2/1";
    public string Blue = "token/3/1";
    public string Green = "token/4/1";

    /// <summary>The match whose result this screen shows; handed in by the board that opens it.</summary>
    public Match.Match? Match;

    /// <summary>The seat whose colour the token pictures show offline; set by the collector.</summary>
    public Match.Player? Winner;

    protected override void Start() => DisplayResult();

    /// <summary>Runs once, when the screen first shows.</summary>
    public void DisplayResult()
    {
        if (Match is { Mode: Rollaroo.Game.Match.MatchMode.Online } match)
        {
            SetHeadline(match.Result is [Rollaroo.Game.Match.Player.Player1, ..] ? "YOU WIN" : "YOU LOSE");
            // The user's own colour (red where none was chosen, as in a code room).
            // The board's online part may be gone under the screen: red then.
            int colour = World.Instances.Get<Online.OnlineGamePlay>() is { } online ? online.PawnNumber : 1;
            ShowTokens(SpriteOf(colour == 0 ? 1 : colour));
        }
        else
        {
            SetHeadline((Match is { Result: [var first, ..] } offline ? offline[first].Name : "") + " WIN");
            if (Winner is { } seat)
            {
                ShowTokens(SpriteOf((int)seat + 1));
            }
        }

        World.Instances.Require<SoundsManager>().PlayCheerSound();
    }

    /// <summary>The token picture of a colour number: 1 red, 2 yellow, 3 blue, 4 green, anything else red.</summary>
    public string SpriteOf(int colour) => colour switch
    {
        2 => Yellow,
        3 => Blue,
        4 => Green,
        _ => Red,
    };

    private void SetHeadline(string text)
    {
        if (Result is not null)
        {
            Result.Value = text;
        }
    }

    private void ShowTokens(string sprite)
    {
        if (Token1 is not null)
        {
            Token1.Sprite = sprite;
        }

        if (Token2 is not null)
        {
            Token2.Sprite = sprite;
        }
    }
}
