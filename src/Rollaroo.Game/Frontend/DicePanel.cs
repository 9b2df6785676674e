using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The dice panel: each seat's rolls of the match so far, how often each face came up, the sixes, and Pearson's
/// chi-square over the rolls chance alone decided (a boost or the guaranteed six is left out of it) with a plain verdict.
/// </summary>
public class DicePanel : Component
{
    /// <summary>"Seat1" to "Seat4", each with "Name", "Rolls" and "Faces".</summary>
    public Element? Rows;

    public Text? Figure;
    public Text? Verdict;

    /// <summary>Opens the panel over <paramref name="canvas"/> for the match <paramref name="board"/> shows; null without its template.</summary>
    public static DicePanel? Open(World world, Element canvas, Gameplay board)
    {
        if (Panels.Open<DicePanel>(world, canvas, ResourcePaths.DicePanel, "DicePanel") is not { } panel)
        {
            return null;
        }

        panel.Show(board.Match, board.Tally);
        var stack = world.Instances.Require<PanelStack>();
        panel.Element.Find("Content/Close")?.GetComponent<Button>()?.AddListener(stack.CloseButton);
        stack.Push(panel.Element);
        return panel;
    }

    public void Show(Match.Match match, DiceTally tally)
    {
        var seats = match.SeatsInPlay;
        for (int row = 0; row < Seats.Count; row++)
        {
            if (Rows?.Find("Seat" + (row + 1).ToString(CultureInfo.InvariantCulture)) is not { } line)
            {
                continue;
            }

            line.SetActive(row < seats.Count);
            if (row >= seats.Count)
            {
                continue;
            }

            var seat = seats[row];
            var counts = tally.FaceCounts(seat);
            SetText(line, "Name", match[seat].Name);
            SetText(line, "Rolls", RollsLine(counts));
            SetText(line, "Faces", FacesLine(counts));
        }

        var test = FairDieTest.Of(tally.FaceCounts(chanceOnly: true));
        if (Figure is not null)
        {
            Figure.Value = $"{test.Rolls.ToString(CultureInfo.InvariantCulture)} rolls by chance: {test.Figure()}";
        }

        if (Verdict is not null)
        {
            Verdict.Value = test.Verdict;
        }
    }

    /// <summary>"12 rolls, 3 sixes".</summary>
    public static string RollsLine(IReadOnlyList<int> counts)
    {
        int rolls = counts.Sum();
        int sixes = counts[MoveRules.Six - 1];
        return $"{rolls.ToString(CultureInfo.InvariantCulture)} {(rolls == 1 ? "roll" : "rolls")}, "
            + $"{sixes.ToString(CultureInfo.InvariantCulture)} {(sixes == 1 ? "six" : "sixes")}";
    }

    /// <summary>"1: 2  2: 0  3: 4  4: 1  5: 2  6: 3".</summary>
    public static string FacesLine(IReadOnlyList<int> counts) =>
        string.Join("  ", counts.Select((count, i) => $"{(i + 1).ToString(CultureInfo.InvariantCulture)}: {count.ToString(CultureInfo.InvariantCulture)}"));

    private static void SetText(Element line, string child, string text)
    {
        if (line.Find(child)?.GetComponent<Text>() is { } label)
        {
            label.Value = text;
        }
    }
}
