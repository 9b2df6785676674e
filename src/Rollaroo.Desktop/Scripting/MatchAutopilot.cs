using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Players;

namespace Rollaroo.Desktop.Scripting;

/// <summary>
/// Plays every seat of a match that a person plays on this device (the own seat against the
/// computer, all of them in pass and play) the simplest way: roll whenever the die of the seat in
/// turn can be pressed, else move the first token that carries a move marker.
/// </summary>
internal static class MatchAutopilot
{
    /// <summary>What to press next, or null while there is nothing to press.</summary>
    public static Element? NextPress(Gameplay? gameplay)
    {
        if (gameplay is null)
        {
            return null;
        }

        var turn = gameplay.PlayerTurn;
        if (gameplay.IsGameOver || gameplay.IsComputer(turn))
        {
            return null;
        }

        if ((int)turn < gameplay.Dices.Count && gameplay.Dices[(int)turn] is { Interactable: true, IsActiveAndEnabled: true } die)
        {
            return die.Element;
        }

        // A token can be moved when a marker stands over it; a board has its markers from the start.
        var hints = gameplay.World.Instances.Require<HelpIndicator>();
        foreach (var seat in Seats.All)
        {
            foreach (var token in gameplay.Tokens(seat))
            {
                if (token.ActiveInHierarchy && hints.IsMarked(token))
                {
                    return token;
                }
            }
        }

        return null;
    }
}
