using Rollaroo.Engine;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Players;

/// <summary>The boost's choice panel: even, odd, low or high; the value is drawn the moment the kind is chosen.</summary>
public class BoostManager : Component
{
    public const double LowOrHighOdds = 0.7;

    public string SelectedTick = "tick/on";
    public string UnSelectedTick = "tick/off";

    /// <summary>The tick marks of the four kinds, in order.</summary>
    public readonly List<Image> TotalPawn = [];

    public int SelectedDiceNumber;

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
        var random = World.Random;
        SelectedDiceNumber = Index switch
        {
            1 => Even(random.Range(1, 7)),
            2 => Odd(random.Range(1, 7)),
            3 => random.NextDouble() < LowOrHighOdds ? 1 : 2,
            _ => random.NextDouble() < LowOrHighOdds ? 6 : 5,
        };
        GameLog.BoostDrawn(World.Log, Index, SelectedDiceNumber);
        if (Index - 1 < TotalPawn.Count)
        {
            TotalPawn[Index - 1].Sprite = SelectedTick;
        }
    }

    public void ResetAll()
    {
        SelectedDiceNumber = 0;
        foreach (var tick in TotalPawn)
        {
            tick.Sprite = UnSelectedTick;
        }
    }

    /// <summary>Applies the chosen kind's value to the next roll and closes the panel; with nothing chosen it only closes.</summary>
    public void LetsChangeDice()
    {
        if (SelectedDiceNumber != 0)
        {
            World.Instances.Require<ResetDiceController>().LetsChangeDice(SelectedDiceNumber);
        }

        World.Instances.Require<PanelStack>().CloseTop("ApplyBoost");
    }

    private static int Even(int roll) => roll % 2 == 1 ? roll + 1 : roll;

    private static int Odd(int roll) => roll % 2 == 0 ? roll - 1 : roll;
}
