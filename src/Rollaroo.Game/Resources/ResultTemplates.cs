using System.Globalization;
using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>
/// The two result screens: the headline, two token pictures, the places (a row per seat: its place, its
/// colour, its name), online who won and a hint that the turns run on, "Keep playing" where the match may
/// go on, "Home", "Dice", "Replay", and on the winning one "Share".
/// </summary>
internal static class ResultTemplates
{
    public static Element Winning(World world) => Create(world, "Well played!", GameColors.Win, "trophy", resultText: true);

    public static Element Losing(World world) => Create(world, "Game over", GameColors.Lose, "medal", resultText: false);

    private static Element Create(World world, string title, Engine.Drawing.Color accent, string badge, bool resultText)
    {
        var (root, content) = Build.Dialog(world, "WinningScreen", new Vector2(600, 1000), title, accent);
        var screen = root.AddComponent<WinningScreen>();

        Build.Picture(world, "Badge", content, badge, new Vector2(0, 310), new Vector2(130));
        screen.Token1 = Build.Picture(world, "Vuzudod1", content, "token/1/1", new Vector2(-170, 310), new Vector2(88)).GetComponent<Image>();
        screen.Token2 = Build.Picture(world, "Vuzudod2", content, "token/1/1", new Vector2(170, 310), new Vector2(88)).GetComponent<Image>();
        screen.Result = Build.Label(world, "Result", content, "", new Vector2(0, 195), new Vector2(540, 70), 48, bold: true, color: GameColors.Ink);
        screen.Places = Places(world, content);
        screen.WinnerLine = Build.Label(world, "Winner", content, "", new Vector2(0, 142), new Vector2(540, 38), 28, bold: true, color: GameColors.Ink);
        screen.PlayOnHint = Build.Label(world, "PlayOnHint", content, WinningScreen.PlayOnHintText, new Vector2(0, -214), new Vector2(540, 30), 24,
            color: GameColors.Secondary);

        // Online, what the check of the room's dice found once it revealed its seed.
        screen.DiceCheck = Build.Label(world, "DiceCheck", content, "", new Vector2(0, -176), new Vector2(540, 34), 26, bold: true, color: GameColors.Secondary);
        Build.Button(world, "Dice", content, "Dice", new Vector2(-115, -445), new Vector2(200, 52), primary: false, fontSize: 26).AddListener(screen.OpenDice);
        Build.Button(world, "Replay", content, "Replay", new Vector2(115, -445), new Vector2(200, 52), primary: false, fontSize: 26);
        screen.KeepPlaying = Build.Button(world, "KeepPlaying", content, "Keep playing", new Vector2(0, -280), new Vector2(380, 80));
        if (resultText)
        {
            Build.Button(world, "Share", content, "Share", new Vector2(-140, -368), new Vector2(240, 80), primary: false);
            Build.Button(world, "Home", content, "Home", new Vector2(140, -368), new Vector2(240, 80));
        }
        else
        {
            Build.Button(world, "Home", content, "Home", new Vector2(0, -368), new Vector2(320, 80));
        }

        return root;
    }

    // "Place1" to "Place4" from the top, each with "Place" ("1st"), "Colour" (a token) and "Name".
    private static Element Places(World world, Element content)
    {
        var places = Build.Node(world, "Places", content, new Vector2(0, -55));
        for (int row = 0; row < 4; row++)
        {
            var line = Build.Node(world, "Place" + (row + 1).ToString(CultureInfo.InvariantCulture), places, new Vector2(0, 150 - row * 70));
            Build.Label(world, "Place", line, "", new Vector2(-200, 0), new Vector2(110, 58), 34, bold: true, color: GameColors.Accent);
            Build.Picture(world, "Colour", line, "token/1/1", new Vector2(-100, 0), new Vector2(56));
            Build.Label(world, "Name", line, "", new Vector2(80, 0), new Vector2(300, 58), 34, color: GameColors.Ink).Align = TextAlign.Left;
        }

        return places;
    }
}
