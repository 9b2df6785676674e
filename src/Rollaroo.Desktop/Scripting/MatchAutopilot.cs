using Rollaroo.Engine;
using Rollaroo.Game.Ads;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Players;

namespace Rollaroo.Desktop.Scripting;

/// <summary>
/// Plays every seat of a match that a person plays on this device (the own seat against the
/// computer, all of them in pass and play) the simplest way: roll whenever the die of the seat in
/// turn can be pressed, else move the first token that carries a move marker. An advertisement in
/// front of the board (the card at a match start) is closed first, as a player would, once it can be.
/// </summary>
internal static class MatchAutopilot
{
    /// <summary>What to press next in the world's match, the advertisement over it first; null while there is nothing to press.</summary>
    public static Element? NextPress(World world)
    {
        foreach (var root in world.Roots)
        {
            if (root is { ActiveInHierarchy: true, IsDestroying: false } && root.GetComponent<AdCountdown>() is { } ad)
            {
                return ad is { CanClose: true, CloseButton: { Interactable: true, IsActiveAndEnabled: true } close } ? close.Element : null;
            }
        }

        return NextPress(world.Instances.Get<Gameplay>());
    }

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
