using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Players;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>The dice boost's panels: the choice of kind, and what the kinds mean.</summary>
internal static class BoostTemplates
{
    /// <summary>
    /// The order matters: an entry's position plus one is the number passed to SelectedDiceIndex,
    /// so Even is 1 and High is 4.
    /// </summary>
    private static readonly (string Name, string Caption)[] Kinds =
        [("Even", "Even: 2, 4 or 6"), ("Odd", "Odd: 1, 3 or 5"), ("Low", "Low: mostly 1"), ("High", "High: mostly 6")];

    public static Element ApplyBoost(World world)
    {
        var (root, content) = Build.Dialog(world, "ApplyBoost", new Vector2(600, 720), "Boost your roll");
        var boost = root.AddComponent<BoostManager>();
        for (int i = 0; i < Kinds.Length; i++)
        {
            int choice = i + 1;
            var (button, caption) = Build.LabelledButton(world, Kinds[i].Name, content, Kinds[i].Caption, new Vector2(0, 190 - i * 105), new Vector2(480, 88),
                primary: false, fontSize: 28);
            caption.Element.Position = new Vector2(-30, 0);
            var tick = Build.Picture(world, "Tick", button.Element, "tick/off", new Vector2(195, 0), new Vector2(40));
            boost.TotalPawn.Add(tick.GetComponent<Image>()!);
            button.AddListener(() => boost.SelectedDiceIndex(choice));
        }

        Build.Button(world, "Apply", content, "Apply", new Vector2(0, -270), new Vector2(280, 90)).AddListener(boost.LetsChangeDice);
        return root;
    }

    public static Element DiceInfo(World world)
    {
        var (root, content) = Build.Dialog(world, "DiceInfo", new Vector2(600, 640), "Dice boost");
        // Plain text, tied to no rule in code: "Five times" has to be changed by hand along with
        // ResetDiceController.MaxUndoCount.
        string[] lines =
        [
            "Five times a match, at the start of your turn,",
            "pick the kind of number your next roll will be.",
            "Even and odd: each of theirs equally likely.",
            "Low: 1 seven times in ten, else 2.",
            "High: 6 seven times in ten, else 5.",
        ];
        for (int i = 0; i < lines.Length; i++)
        {
            Build.Label(world, "Line" + (i + 1), content, lines[i], new Vector2(0, 150 - i * 56), new Vector2(540, 48), 24,
                color: GameColors.Secondary);
        }

        // ResetDiceController finds this button as "Content/Close" to attach its listener; under
        // another name it would do nothing.
        Build.Button(world, "Close", content, "Close", new Vector2(0, -230), new Vector2(260, 88));
        return root;
    }
}
