using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Players;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Match;

/// <summary>
/// Plays the human seats the way a person does: through taps on the canvas, at the die while it may
/// be pressed and at a marked token when a choice is offered. Picks among marked tokens by seed.
/// </summary>
internal sealed class SeatDriver(World world, Gameplay match, Random choice)
{
    public int Taps { get; private set; }

    /// <summary>Queues at most one tap for the coming frame.</summary>
    public void Act()
    {
        var turn = match.PlayerTurn;
        if (match.IsGameOver || match.IsComputer(turn))
        {
            return;
        }

        var die = match.Dices[(int)turn];
        if (die.Interactable && die.IsActiveAndEnabled)
        {
            Tap(die.Element.CanvasPosition);
            return;
        }

        var hints = world.Instances.Get<HelpIndicator>()!;
        if (hints.MarkerCount == 0 || match.RollTaken)
        {
            return;
        }

        var marked = match.Tokens(turn).FindAll(hints.IsMarked);
        var pick = marked[choice.Next(marked.Count)];
        var point = TestMatch.TapPointFor(world, pick);
        Assert.True(point is not null, $"{pick.Tag} {pick.Name} carries a marker but cannot be tapped");
        Tap(point!.Value);
    }

    private void Tap(System.Numerics.Vector2 point)
    {
        world.Input.EnqueueTap(point);
        Taps++;
    }
}
