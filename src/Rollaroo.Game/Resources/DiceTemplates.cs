using System.Globalization;
using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>The dice panel: a row per seat (name; rolls and sixes; each face's count), the chi-square figure and its verdict, "Close".</summary>
internal static class DiceTemplates
{
    public static Element DicePanel(World world)
    {
        var (root, content) = Build.Dialog(world, "DicePanel", new Vector2(640, 920), "Dice");
        var panel = root.AddComponent<DicePanel>();
        panel.Rows = Build.Node(world, "Rows", content, new Vector2(0, 60));
        for (int row = 0; row < 4; row++)
        {
            var line = Build.Node(world, "Seat" + (row + 1).ToString(CultureInfo.InvariantCulture), panel.Rows, new Vector2(0, 225 - row * 130));
            Build.Label(world, "Name", line, "", new Vector2(0, 38), new Vector2(560, 40), 28, bold: true, color: GameColors.Ink);
            Build.Label(world, "Rolls", line, "", new Vector2(0, 0), new Vector2(560, 34), 24, color: GameColors.Secondary);
            Build.Label(world, "Faces", line, "", new Vector2(0, -36), new Vector2(560, 34), 24, color: GameColors.Ink);
        }

        panel.Figure = Build.Label(world, "Figure", content, "", new Vector2(0, -280), new Vector2(560, 36), 24, color: GameColors.Secondary);
        panel.Verdict = Build.Label(world, "Verdict", content, "", new Vector2(0, -322), new Vector2(560, 40), 28, bold: true, color: GameColors.Ink);
        Build.Button(world, "Close", content, "Close", new Vector2(0, -395), new Vector2(260, 80));
        return root;
    }
}
