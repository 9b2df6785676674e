using Rollaroo.Engine;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend;

/// <summary>The quit confirmation's answers, one per main scene.</summary>
public class UIController : Component
{
    /// <summary>The main menu panel.</summary>
    public Element? MainMenu;

    protected override void Start() => World.Instances.Register(this);

    /// <summary>"YES": from the main menu the game closes; an online match leaves its room; an offline match ends and the menu shows.</summary>
    public void YesQuitGame()
    {
        if (MainMenu is { ActiveInHierarchy: true })
        {
            World.Services.Get<IAppLifetime>()?.Quit();
            return;
        }

        var main = World.Instances.Get<MainScreen>();
        if (main is { ChosenMode: MatchMode.Online } && main.GamePlayBoard?.GetComponent<StartOnlineGame>() is { } driver)
        {
            // The room is left; once it has been, the game-over step takes the user back to the menu.
            if (World.Instances.Get<MultiplayerManager>() is { } multiplayer)
            {
                multiplayer.ChooseToLeave();
            }

            driver.EndGame();
            return;
        }

        main?.ClearMode();
        World.Instances.Get<ScoreManager>()?.ClearSeatCount();
        main?.GamePlayBoard?.Destroy();
        MainMenu?.SetActive(true);
        StartRoutine(SetOffQuitGame("Yes"));
    }

    public void NoContinueToGame() => StartRoutine(SetOffQuitGame("No"));

    /// <summary>Closes the confirmation on the next frame; after "Yes" the destroyed board leaves the stack too.</summary>
    public IEnumerator<Wait> SetOffQuitGame(string Status)
    {
        if (Status is not ("Yes" or "No"))
        {
            yield break;
        }

        if (Status == "Yes")
        {
            World.Instances.Get<AdManager>()?.ShowInterstitial();
        }

        yield return Wait.NextFrame;
        var stack = World.Instances.Get<StackManager>();
        if (stack is null)
        {
            yield break;
        }

        stack.Pop()?.Destroy();
        if (Status == "Yes" && stack.stack.Count > 0 && stack.stack.Peek() is { IsDestroyed: true } board
            && board == World.Instances.Get<MainScreen>()?.GamePlayBoard)
        {
            stack.Pop();
        }
    }
}
