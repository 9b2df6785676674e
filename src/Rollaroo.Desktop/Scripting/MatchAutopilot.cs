using Rollaroo.Engine.Elements;
using Rollaroo.Game.Match;
using Rollaroo.Game.Players;

namespace Rollaroo.Desktop.Scripting;

/// <summary>
/// Plays the own seat of a match the simplest way: roll whenever the own die can be pressed, else
/// move the first token that carries a move marker.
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

        if (gameplay.Dices.Count > 0 && gameplay.Dices[0] is { Interactable: true, IsActiveAndEnabled: true } die)
        {
            return die.Element;
        }

        foreach (var seat in Seats.All)
        {
            foreach (var token in gameplay.Tokens(seat))
            {
                if (CanMove(token))
                {
                    return token;
                }
            }
        }

        return null;
    }

    /// <summary>A token can be moved when a marker stands over it.</summary>
    public static bool CanMove(Element token) =>
        token.ActiveInHierarchy && token.World.Instances.Get<HelpIndicator>() is { } hints && hints.IsMarked(token);
}
