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

    /// <summary>The menu of the same screen, handed in by its template.</summary>
    public MainScreen? Menu;

    private MainScreen _menu = null!;
    private MultiplayerManager _multiplayer = null!;
    private ScoreManager _score = null!;
    private AdManager _ads = null!;
    private StackManager _stack = null!;

    protected override void Start()
    {
        _menu = Menu ?? throw new InvalidOperationException("The quit answers were handed no menu.");
        _multiplayer = World.Instances.Require<MultiplayerManager>();
        _score = World.Instances.Require<ScoreManager>();
        _ads = World.Instances.Require<AdManager>();
        _stack = World.Instances.Require<StackManager>();
    }

    /// <summary>"YES": from the main menu the game closes; an online match leaves its room; an offline match ends and the menu shows.</summary>
    public void YesQuitGame()
    {
        if (MainMenu is { ActiveInHierarchy: true })
        {
            World.Services.Get<IAppLifetime>()?.Quit();
            return;
        }

        var main = _menu;
        if (main.ChosenMode == MatchMode.Online && main.GamePlayBoard?.GetComponent<StartOnlineGame>() is { } driver)
        {
            // The room is left; once it has been, the game-over step takes the user back to the menu.
            _multiplayer.ChooseToLeave();
            driver.EndGame();
            return;
        }

        main.ClearMode();
        _score.ClearSeatCount();
        main.GamePlayBoard?.Destroy();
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
            _ads.ShowInterstitial();
        }

        yield return Wait.NextFrame;
        var stack = _stack;
        stack.Pop()?.Destroy();
        if (Status == "Yes" && stack.stack.Count > 0 && stack.stack.Peek() is { IsDestroyed: true } board
            && board == _menu.GamePlayBoard)
        {
            stack.Pop();
        }
    }
}
