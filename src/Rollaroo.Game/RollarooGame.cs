using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Resources;

namespace Rollaroo.Game;

/// <summary>Wires the game into a world: its templates and its two scenes.</summary>
public static class RollarooGame
{
    /// <summary>
    /// The scene numbers are used both to register and to load, so Install and Start must go on
    /// sharing these constants.
    /// </summary>
    public const int SplashScene = 0;
    public const int GameScene = 1;
    public const string CanvasName = "Canvas";

    public static void Install(World world)
    {
        world.Services.Set(new DiceQueue(world.Random));
        world.Resources.Register(GameplayTemplate.Path, GameplayTemplate.Create);
        world.Resources.Register(LocationTemplate.Path, LocationTemplate.Create);
        world.Scenes.Register(SplashScene, "Splash Screen", _ => { });
        world.Scenes.Register(GameScene, "Game Screen", BuildGameScreen);
    }

    /// <summary>Makes the long-lived services and opens the first screen of the game.</summary>
    public static void Start(World world)
    {
        GameServices.Ensure(world);
        world.Scenes.Load(GameScene);
    }

    // Until the main menu lands, the game screen opens straight into a match against the computer.
    private static void BuildGameScreen(World world)
    {
        GameServices.Ensure(world);
        var canvas = Build.Picture(world, CanvasName, null, "background", Vector2.Zero, new Vector2(720, 1280));
        OfflineMatch.Start(world, canvas, SeatSetup.AndroidFour);
    }
}
