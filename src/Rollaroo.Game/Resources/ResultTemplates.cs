using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>The two result screens: the winner's name as the headline, two token pictures, "Home", and on the winning one "Share".</summary>
internal static class ResultTemplates
{
    public static Element Winning(World world) => Create(world, "Well played!", GameColors.Win, "trophy", resultText: true);

    public static Element Losing(World world) => Create(world, "Game over", GameColors.Lose, "medal", resultText: false);

    private static Element Create(World world, string title, Engine.Drawing.Color accent, string badge, bool resultText)
    {
        var (root, content) = Build.Dialog(world, "WinningScreen", new Vector2(600, 720), title, accent);
        var screen = root.AddComponent<WinningScreen>();

        Build.Picture(world, "Badge", content, badge, new Vector2(0, 140), new Vector2(150));
        screen.Token1 = Build.Picture(world, "Vuzudod1", content, "token/1/1", new Vector2(-170, 140), new Vector2(96)).GetComponent<Image>();
        screen.Token2 = Build.Picture(world, "Vuzudod2", content, "token/1/1", new Vector2(170, 140), new Vector2(96)).GetComponent<Image>();
        screen.Result = Build.Label(world, "Result", content, "", new Vector2(0, -30), new Vector2(540, 80), 52, bold: true, color: GameColors.Ink);
        if (resultText)
        {
            Build.Button(world, "Share", content, "Share", new Vector2(-140, -230), new Vector2(240, 96), primary: false);
            Build.Button(world, "Home", content, "Home", new Vector2(140, -230), new Vector2(240, 96));
        }
        else
        {
            Build.Button(world, "Home", content, "Home", new Vector2(0, -230), new Vector2(320, 96));
        }

        return root;
    }
}
