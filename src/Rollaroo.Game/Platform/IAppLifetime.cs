namespace Rollaroo.Game.Platform;

/// <summary>The running application as the game sees it: it can ask to be closed.</summary>
public interface IAppLifetime
{
    /// <summary>Ends the application after the current frame.</summary>
    void Quit();
}
