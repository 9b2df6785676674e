using Rollaroo.Engine;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Board;

/// <summary>
/// Desktop habits on the match board: Space presses the die of the person on turn while it may be
/// pressed; keys 1 to 4 tap that token of the seat on turn while it carries a marker.
/// </summary>
public sealed class BoardKeys : Component
{
    private static readonly Key[] TokenKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    protected override void Update()
    {
        var match = Element.GetComponent<Gameplay>();
        var input = World.Input;
        if (match is null || match.IsGameOver || !input.EventDispatcherEnabled)
        {
            return;
        }

        var turn = match.PlayerTurn;
        if (input.GetKeyDown(Key.Space) && !match.IsComputer(turn))
        {
            var die = match.Dices[(int)turn];
            if (die.Interactable && die.IsActiveAndEnabled)
            {
                die.Click();
            }
        }

        var hints = World.Instances.Get<HelpIndicator>();
        if (hints is null || hints.MarkerCount == 0)
        {
            return;
        }

        var tokens = match.Tokens(turn);
        for (int i = 0; i < TokenKeys.Length && i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (input.GetKeyDown(TokenKeys[i]) && hints.IsMarked(token) && token.GetComponent<TokenPlace>() is { } place)
            {
                place.TapToken(token);
            }
        }
    }
}
