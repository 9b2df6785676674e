namespace Rollaroo.Game;

/// <summary>The game's two scenes, by number and name, and the canvas every screen is built under.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const string SplashName = "Splash Screen";

    public const int Game = 1;
    public const string GameName = "Game Screen";

    public const string CanvasName = "Canvas";
}
