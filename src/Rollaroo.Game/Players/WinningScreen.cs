using Rollaroo.Engine;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Frontend;

namespace Rollaroo.Game.Players;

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

    /// <summary>Online headline choice: "YOU WIN" when set, "YOU LOSE" otherwise.</summary>
    public bool ResultText;

    /// <summary>The seat whose colour the token pictures show offline; set by the collector.</summary>
    public Match.Player? Winner;

    protected override void Start() => DisplayResult();

    /// <summary>Runs once, when the screen first shows.</summary>
    public void DisplayResult()
    {
        var main = World.Instances.Get<MainScreen>();
        var score = World.Instances.Get<ScoreManager>();
        if (main is { IsOnline: true })
        {
            SetHeadline(ResultText ? "YOU WIN" : "YOU LOSE");
            // The user's own colour (red where none was chosen, as in a code room).
            int colour = World.Instances.Get<Online.OnlineGamePlay>()?.PawnNumber ?? 1;
            ShowTokens(SpriteOf(colour == 0 ? 1 : colour));
        }
        else
        {
            var order = score?.PlayerNameArray;
            SetHeadline((order is { Count: > 0 } ? order[0] : "") + " WIN");
            if (Winner is { } seat)
            {
                ShowTokens(SpriteOf((int)seat + 1));
            }
        }

        score?.PlayerNameArray.Clear();
        World.Instances.Get<SoundsManager>()?.PlayCheerSound();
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
