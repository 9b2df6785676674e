using Rollaroo.Engine;
using Rollaroo.Game.Widgets;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Players;

/// <summary>The boost's choice panel: even, odd, low or high; the room draws the roll of that kind when the die is pressed.</summary>
public class BoostManager : Component
{
    private static readonly DieKind[] Kinds = [DieKind.Even, DieKind.Odd, DieKind.Low, DieKind.High];

    public string SelectedTick = "tick/on";
    public string UnSelectedTick = "tick/off";

    /// <summary>The tick marks of the four kinds, in order.</summary>
    public readonly List<Image> TotalPawn = [];

    /// <summary>The kind chosen; null when none.</summary>
    public DieKind? SelectedKind;

    /// <summary>The kind chosen, 1 to 4; 0 when none.</summary>
    public int SelectedBoost;

    /// <summary>Chooses a kind, or un-chooses it when it is tapped again.</summary>
    public void SelectedDiceIndex(int Index)
    {
        ResetAll();
        if (Index == SelectedBoost)
        {
            SelectedBoost = 0;
            return;
        }

        SelectedBoost = Index;
        SelectedKind = Kinds[Math.Clamp(Index, 1, Kinds.Length) - 1];
        GameLog.BoostChosen(World.Log, SelectedKind.Value.ToString());
        if (Index - 1 < TotalPawn.Count)
        {
            TotalPawn[Index - 1].Sprite = SelectedTick;
        }
    }

    public void ResetAll()
    {
        SelectedKind = null;
        foreach (var tick in TotalPawn)
        {
            tick.Sprite = UnSelectedTick;
        }
    }

    /// <summary>Applies the chosen kind's value to the next roll and closes the panel; with nothing chosen it only closes.</summary>
    public void LetsChangeDice()
    {
        if (SelectedKind is { } kind)
        {
            World.Instances.Require<ResetDiceController>().LetsChangeDice(kind);
        }

        World.Instances.Require<PanelStack>().CloseTop("ApplyBoost");
    }
}
