using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// Starts an offline match as the main menu's start operations do, without the seat selection in
/// between: for tests, benchmarks and the script's shortcuts. Opens the game screen first if needed.
/// </summary>
public static class OfflineMatch
{
    public static Gameplay Start(World world, SeatSetup setup)
    {
        var main = world.Instances.Get<MainScreen>();
        if (main is null)
        {
            world.Scenes.Load(GameScenes.Game);
            main = world.Instances.Get<MainScreen>()!;
        }

        main.ChosenMode = setup.AgainstComputer ? MatchMode.AgainstComputer : MatchMode.PassAndPlay;
        return main.BeginMatch(setup, readNames: null)
            ?? throw new InvalidOperationException("The match board could not be made.");
    }
}
