using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Players;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Board;

/// <summary>
/// The board's home counts and its result: counts the tokens the board walks home, and once the match is
/// over and shown, names the finishing order and opens the result screen (<see cref="OpenResultScreen"/>).
/// </summary>
public class FinishLine : Component
{
    public List<Element> Player1 = [];
    public List<Element> Player2 = [];
    public List<Element> Player3 = [];
    public List<Element> Player4 = [];

    public Element? WinCount;

    public string Player1Name = "";
    public string Player2Name = "";
    public string Player3Name = "";
    public string Player4Name = "";

    public Element? WinningScreen;

    /// <summary>The result is about to show (true: the user won or, among people on one device, somebody did).</summary>
    public event Action<bool>? ResultShowing;

    /// <summary>The result screen's "Home" was tapped, before the way back to the menu.</summary>
    public event Action? HomeChosen;

    protected override void Start() => World.Instances.Register(this);

    // The match this collector counts for sits beside it on the board.
    private Gameplay? Gameplay => GetComponent<Gameplay>();

    public List<Element> Finished(Player seat) => seat switch
    {
        Match.Player.Player1 => Player1,
        Match.Player.Player2 => Player2,
        Match.Player.Player3 => Player3,
        _ => Player4,
    };

    public string NameOf(Player seat) => seat switch
    {
        Match.Player.Player1 => Player1Name,
        Match.Player.Player2 => Player2Name,
        Match.Player.Player3 => Player3Name,
        _ => Player4Name,
    };

    public bool HasFinished(Player seat) => Finished(seat).Count == 4;

    /// <summary>A token the board has walked home: counted on its seat's label once, and taken off the board.</summary>
    public void AddInCollector(Element Token)
    {
        if (Seats.FromTag(Token.Tag) is { } seat && !Finished(seat).Contains(Token))
        {
            var list = Finished(seat);
            list.Add(Token);
            if (WinCount?.Find(Seats.Tag(seat) + "/Text")?.GetComponent<Text>() is { } label)
            {
                label.Value = list.Count.ToString(CultureInfo.InvariantCulture);
            }
        }

        Token.SetActive(false);
    }

    /// <summary>The result screen is up (or the match ended without one for a user who left it).</summary>
    public bool ResultShown { get; private set; }

    /// <summary>
    /// The match is over and the board has shown its last move: the finishing order by name, then the result.
    /// A user who left an online match (their third time-out) sees none: the device leaves the room instead.
    /// </summary>
    public void ShowResult()
    {
        if (ResultShown || Gameplay is not { Match: { IsOver: true } match })
        {
            return;
        }

        ResultShown = true;
        if (match.Mode == MatchMode.Online && match[Match.Player.Player1].Left)
        {
            return;
        }

        AssignNaming();
        var winner = match.Result[0];
        if (match.Mode == MatchMode.Online && !match.State.Finished.Contains(winner))
        {
            GameLog.OpponentLeftRoom(World.Log);
        }

        if (World.Instances.Get<ScoreManager>() is { } score)
        {
            score.PlayerNameArray.Clear();
            score.PlayerNameArray.AddRange(match.Result.Select(NameOf));
        }

        GenerateResultScreen(match.Mode == MatchMode.PassAndPlay || winner == Match.Player.Player1);
    }

    /// <summary>Ends the match: every token leaves the board, then the result screen opens.</summary>
    public void GenerateResultScreen(bool Result)
    {
        bool online = Gameplay?.Match.Mode == MatchMode.Online;
        if (online)
        {
            RecordMatchResult(Result);
        }

        HideAllTokens();
        ResultShowing?.Invoke(Result);

        GameLog.MatchOver(World.Log, string.Join(", ", World.Instances.Get<ScoreManager>()?.PlayerNameArray ?? []));
        OpenResultScreen(Result);
    }

    /// <summary>One more match won (true) or lost in the user's record, written whole, and in the score holder.</summary>
    public void RecordMatchResult(bool Increase)
    {
        if (World.Instances.Get<ScoreManager>() is not { } score)
        {
            return;
        }

        // The record could not be read at login: the result waits for it rather than replacing it.
        if (!score.RecordLoaded)
        {
            score.AddUnsavedResult(Increase);
            return;
        }

        var stack = World.Instances.Get<StackManager>();
        var userId = stack?.user_id ?? "";
        var (accessToken, loginType) = userId.Length > 0
            ? (userId, LoginManager.AccountKind)
            : (DeviceIdentity.Of(World), LoginManager.GuestKind);
        var record = new Online.Payloads.UserInformation(stack?.UserName ?? "", accessToken, loginType,
            Increase ? score.WinningHands + 1 : score.WinningHands,
            Increase ? score.LosingHands : score.LosingHands + 1);
        score.SaveRecord(record);
        if (Increase)
        {
            score.WinningHands++;
        }
        else
        {
            score.LosingHands++;
        }
    }

    /// <summary>
    /// Opens the winning (true) or losing screen over the board, named "WinningScreen" either way, with
    /// its "Home" button bound to the way back to the menu and its "Share" (if it has one) to sharing a screenshot, and pushes it.
    /// </summary>
    public void OpenResultScreen(bool Result)
    {
        if (Result)
        {
            World.Instances.Get<SoundsManager>()?.PlayCheerSound();
        }

        var path = Result ? ResourcePaths.WinningScreen : ResourcePaths.LoseScreen;
        if (Element.Parent is not { } canvas || Panels.Open(World, canvas, path, "WinningScreen") is not { } screen)
        {
            return;
        }

        WinningScreen = screen;
        if (screen.GetComponent<WinningScreen>() is { } result)
        {
            result.Match = Gameplay?.Match;
            if (Gameplay?.State.Finished is { Count: > 0 } finished)
            {
                result.Winner = finished[0];
            }
        }

        screen.Find("Content/Home")?.GetComponent<Button>()?.AddListener(HomeAction);
        screen.Find("Content/Share")?.GetComponent<Button>()?.AddListener(() => World.Instances.Get<ShareScreenShot>()?.TakeScreenshotAndShare());
        World.Instances.Get<StackManager>()?.Push(screen);
    }

    /// <summary>The result screen's "Home": online the room is left first; then the back action, which on a result screen is the game-over step.</summary>
    public void HomeAction()
    {
        HomeChosen?.Invoke();
        World.Instances.Get<StackManager>()?.BackButtonPress();
    }

    public void HideAllTokens()
    {
        if (Gameplay is { } match)
        {
            foreach (var seat in Seats.All)
            {
                foreach (var token in match.Tokens(seat))
                {
                    token.SetActive(false);
                }
            }
        }

        World.Instances.Get<HelpIndicator>()?.ClearMoveTokenParent();
    }

    public void AssignNaming()
    {
        var names = World.Instances.Get<MainScreen>();
        if (names is null)
        {
            return;
        }

        Player1Name = names.Player1Name;
        Player2Name = names.Player2Name;
        Player3Name = names.Player3Name;
        Player4Name = names.Player4Name;
    }
}
