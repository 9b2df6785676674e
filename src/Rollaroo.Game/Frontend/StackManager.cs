using Rollaroo.Engine;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The stack of open panels, alive across scenes. The back key and every close button run the back
/// action, which looks only at the name of the top panel; the game-over step closes every panel and
/// shows the main menu again.
/// </summary>
public class StackManager : PanelStack
{
    /// <summary>The open panels, the most recently opened on top.</summary>
    public readonly Stack<Element> stack = new();

    /// <summary>The loading overlay, made on first use.</summary>
    public Element? Loading;

    public string user_id = "";
    public string UserName = "";

    /// <summary>The login screen was asked for from the game (a log-out, a sign-in no longer taken): it skips its start-up.</summary>
    public bool ReturningToLogin { get; private set; }

    private Engine.Routine? _toLogin;
    private AdManager _ads = null!;
    private ScoreManager _score = null!;

    /// <summary>The text of the last toast asked for.</summary>
    public string toastString = "";

    /// <summary>Work list of the game-over step.</summary>
    public readonly List<Element> StackList = [];

    // The stack outlives the scenes; the menu is the game screen's, and the login screen has none.
    private MainScreen? Menu => World.Instances.Get<MainScreen>();

    // Panels are pushed in the frame the stack is made (the first scene builds at once).
    protected override void Awake() => RegisterAsStack();

    protected override void Start()
    {
        RegisterAsStack();
        World.Scenes.KeepAcrossScenes(Element);
        _ads = World.Instances.Require<AdManager>();
        _score = World.Instances.Require<ScoreManager>();
    }

    protected override void Update()
    {
        // Only a back key no panel took for itself reaches here; the login scene ignores it.
        if (World.Input.GetKeyDown(Key.Back) && World.Scenes.ActiveName == GameScenes.GameName)
        {
            BackButtonPress();
        }
    }

    private void RegisterAsStack()
    {
        if (World.Instances.Register(this))
        {
            World.Instances.Register<PanelStack>(this);
        }
    }

    public override void Push(Element panel) => stack.Push(panel);

    public Element? Pop()
    {
        if (stack.Count == 0)
        {
            GameLog.PoolIsEmpty(World.Log);
            return null;
        }

        return stack.Pop();
    }

    public Element? Peek()
    {
        if (stack.Count == 0)
        {
            GameLog.PoolIsEmpty(World.Log);
            return null;
        }

        return stack.Peek();
    }

    /// <summary>Takes the top panel off and destroys it when it bears one of these names; true when it did.</summary>
    public override bool CloseTop(params string[] names)
    {
        if (stack.Count == 0 || !names.Contains(stack.Peek().Name))
        {
            return false;
        }

        stack.Pop().Destroy();
        return true;
    }

    /// <summary>What every panel's close button does: the back action.</summary>
    public override void CloseButton() => BackButtonPress();

    public override void BackButtonPress()
    {
        if (stack.Count == 0)
        {
            AskToQuit();
            return;
        }

        var top = stack.Peek();
        if (top.IsDestroyed)
        {
            return;
        }

        switch (top.Name)
        {
            case "Gameplay" or "Waiting" or "RoomCode":
                AskToQuit();
                break;
            case "WinningScreen":
                Menu?.GamePlayBoard?.GetComponent<Board.FinishLine>()?.LeaveResult();
                GameOver();
                break;
            case "EndGameHere":
                GameOver();
                break;
            case "LeaderBoard":
                Pop();
                top.SetActive(false);
                break;
            case "ApplyBoost":
                break;
            default:
                Pop();
                top.Destroy();
                break;
        }
    }

    /// <summary>Ends a match: every panel on the stack goes (the board too), the mode is cleared and the main menu shows.</summary>
    public override void GameOver()
    {
        _ads.ShowInterstitial();
        var main = Menu;
        main?.ClearMode();
        _score.ClearSeatCount();

        StackList.AddRange(stack);
        foreach (var panel in StackList)
        {
            panel.Destroy();
        }

        StackList.Clear();
        stack.Clear();
        main?.MainMenu?.SetActive(true);
    }

    /// <summary>A short message near the bottom of the window; each keeps its own text when several come quickly.</summary>
    public override void ShowToast(string toastString)
    {
        this.toastString = toastString;
        GameLog.Toast(World.Log, toastString);
        GetComponent<ToastLayer>()?.Show(toastString);
    }

    /// <summary>Loads the login screen, after any scene load under way; the screen then skips its start-up.</summary>
    public void LoadLoginScene()
    {
        ReturningToLogin = true;
        if (_toLogin is not { IsRunning: true })
        {
            _toLogin = StartRoutine(LoadLoginWhenFree());
        }
    }

    /// <summary>Back to the login screen with a word of why: the sign-in the game went in with is no longer taken.</summary>
    public void ReturnToLogin(string why)
    {
        user_id = "";
        UserName = "";
        ShowToast(why);
        LoadLoginScene();
    }

    private IEnumerator<Engine.Wait> LoadLoginWhenFree()
    {
        yield return Engine.Wait.Until(() => !World.Scenes.IsLoading);
        World.Scenes.LoadAsync(GameScenes.Splash);
    }

    private void AskToQuit() => Menu?.AskForConfirmation();
}
