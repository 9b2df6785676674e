using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>The replay screen (the match board with the replay's controls in its bar) and the list of past matches.</summary>
internal static class ReplayTemplates
{
    private const float BarY = -590;
    private const float LandscapeBarY = -320;
    private const float LandscapeColumnX = 470;

    public static Element Replay(World world)
    {
        var root = Build.FillCanvas(Build.Picture(world, "Replay", null, "background", Vector2.Zero, Build.CanvasSize));
        root.GetComponent<Image>()!.BlocksTaps = true;
        var screen = root.AddComponent<ReplayScreen>();
        var board = GameplayTemplate.Create(world);
        board.SetParent(root);
        screen.Board = board.GetComponent<Gameplay>();

        // Beside the board's own "Back", in the place of its settings and boost.
        (string Name, string Label, Action<ReplayScreen> Press)[] controls =
        [
            ("StepBack", "< Step", s => s.StepBack()),
            ("Play", ReplayScreen.PlayLabel, s => s.PlayOrPause()),
            ("StepForward", "Step >", s => s.StepForward()),
        ];
        for (int i = 0; i < controls.Length; i++)
        {
            var (name, label, press) = controls[i];
            var (button, text) = Build.LabelledButton(world, name, root, label, new Vector2(-55 + 160 * i, BarY), new Vector2(150, 64), primary: i == 1, fontSize: 26);
            button.AddListener(() => press(screen));
            Build.Landscape(button.Element, new Vector2(LandscapeColumnX - 110 + 110 * i, LandscapeBarY), new Vector2(104, 64));
            Build.Landscape(text.Element, text.Element.Position, new Vector2(96, 48));
            if (i == 1)
            {
                screen.PlayButtonLabel = text;
            }
        }

        // Above the board, where the match shows its "Dice"; beside it on a landscape canvas.
        screen.Status = Build.Label(world, "Status", root, "", new Vector2(-170, 368), new Vector2(240, 40), 24, bold: true);
        Build.Landscape(screen.Status.Element, new Vector2(LandscapeColumnX, 20), new Vector2(300, 40));
        screen.Happening = Build.Label(world, "Happening", root, "", new Vector2(130, 368), new Vector2(340, 40), 24);
        Build.Landscape(screen.Happening.Element, new Vector2(LandscapeColumnX, -25), new Vector2(300, 40));
        return root;
    }

    public static Element PastMatches(World world)
    {
        var (root, content) = Build.Dialog(world, "PastMatches", new Vector2(640, 1000), "Past matches");
        var list = root.AddComponent<PastMatches>();
        for (int row = 0; row < Frontend.PastMatches.RowsPerPage; row++)
        {
            var (button, text) = Build.LabelledButton(world, "Row" + (row + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), content, "",
                new Vector2(0, 320 - row * 95), new Vector2(590, 82), primary: false, fontSize: 22);
            list.Rows.Add((button, text));
        }

        list.Empty = Build.Label(world, "Empty", content, Frontend.PastMatches.EmptyText, new Vector2(0, 150), new Vector2(560, 40), 24, color: GameColors.Secondary);
        list.Newer = Build.Button(world, "Newer", content, "Newer", new Vector2(-140, -365), new Vector2(220, 70), primary: false, fontSize: 26);
        list.Older = Build.Button(world, "Older", content, "Older", new Vector2(140, -365), new Vector2(220, 70), primary: false, fontSize: 26);
        list.Close = Build.Button(world, "Close", content, "Close", new Vector2(0, -450), new Vector2(240, 80));
        return root;
    }
}
