using Rollaroo.Engine.Components;
using Rollaroo.Engine.Elements;
using Rollaroo.Game.Match;

namespace Rollaroo.Desktop.Scripting;

/// <summary>
/// Plays the own seat of a match the simplest way: roll whenever the own die can be pressed, else
/// move the first token that shows it can move.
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

    /// <summary>
    /// How a token tells it can move: its "Location" marker is showing, or its tap area is on.
    /// This is the one place to change when the board's markers change.
    /// </summary>
    public static bool CanMove(Element token) =>
        token.ActiveInHierarchy
        && (token.FindChild("Location") is { ActiveInHierarchy: true } || token.GetComponent<CircleCollider>() is { Enabled: true });
}
