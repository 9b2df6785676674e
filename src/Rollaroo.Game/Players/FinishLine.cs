using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Players;

/// <summary>
/// Counts the tokens that reach home, records the order in which seats finish and decides when an
/// offline match is over. The result screens themselves hang on <see cref="OpenResultScreen"/>.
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

    public void AddInCollector(Element Token)
    {
        AssignNaming();
        var seat = Seats.FromTag(Token.Tag);
        bool seatFinished = false;
        if (seat is { } s && !Finished(s).Contains(Token))
        {
            var list = Finished(s);
            list.Add(Token);
            if (WinCount?.Find(Seats.Tag(s) + "/Text")?.GetComponent<Text>() is { } label)
            {
                label.Value = list.Count.ToString(CultureInfo.InvariantCulture);
            }

            if (list.Count == 4)
            {
                World.Instances.Get<ScoreManager>()?.PlayerNameArray.Add(NameOf(s));
                if (Gameplay is { } match)
                {
                    match.SetOut(s, true);
                    match.State.AddFinished(s);
                }

                seatFinished = true;
            }
        }

        if (seatFinished)
        {
            if (World.Instances.Get<MainScreen>()?.IsOnline ?? false)
            {
                CalculateWinAndLoss();
            }
            else
            {
                ResultDeclaration();
            }
        }

        Token.SetActive(false);
    }

    /// <summary>Every opponent of an online match has left: the user wins.</summary>
    public void OpponentLeftRoom()
    {
        if (Gameplay is not { } match || match.IsGameOver)
        {
            return;
        }

        GameLog.OpponentLeftRoom(World.Log);
        AssignNaming();
        World.Instances.Get<ScoreManager>()?.PlayerNameArray.Add(Player1Name);
        match.SetOut(Match.Player.Player1, true);
        GenerateResultScreen(true);
    }

    public void CalculateWinAndLoss()
    {
        foreach (var seat in Seats.All)
        {
            if (HasFinished(seat))
            {
                ResultDeclaration();
                return;
            }
        }
    }

    /// <summary>Completes the finishing order and ends the match when its mode says it is over.</summary>
    public void ResultDeclaration()
    {
        // A match has one result: a seat finishing after it (a walk that ends once the opponent has left) is no other.
        if (Gameplay is { IsGameOver: true })
        {
            return;
        }

        var score = World.Instances.Get<ScoreManager>();
        var seats = SeatsInUse(score);
        if (score is null || seats is null)
        {
            return;
        }

        var order = score.PlayerNameArray;
        bool userFinished = HasFinished(Match.Player.Player1);
        var main = World.Instances.Get<MainScreen>();
        if (main?.IsComputer == true || main?.IsOnline == true)
        {
            if (seats.Length == 2)
            {
                order.Add(userFinished ? Player3Name : Player1Name);
            }
            else
            {
                AppendUnfinished(order, seats);
            }

            GenerateResultScreen(userFinished);
        }
        else if (order.Count == seats.Length - 1)
        {
            AppendUnfinished(order, seats);
            GenerateResultScreen(true);
        }
    }

    /// <summary>Ends the match: every token leaves the board, then the result screen opens.</summary>
    public void GenerateResultScreen(bool Result)
    {
        if (Gameplay is { IsGameOver: true })
        {
            return;
        }

        if (World.Instances.Get<MainScreen>()?.IsOnline == true)
        {
            RecordMatchResult(Result);
        }

        HideAllTokens();
        if (Gameplay is { } match)
        {
            match.IsGameOver = true;
        }

        if (World.Instances.Get<MainScreen>()?.IsOnline == true)
        {
            if (World.Instances.Get<Online.MultiplayerManager>() is { } multiplayer)
            {
                multiplayer.IsGameRunning = false;
            }

            // No turn runs under the result: the ring stops and goes.
            if (GetComponent<Online.OnlineTimer>() is { } timer)
            {
                timer.StopTimer(timer.CurrentTurn);
            }
        }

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
        if (screen.GetComponent<WinningScreen>() is { } result && Gameplay?.State.Finished is { Count: > 0 } finished)
        {
            result.Winner = finished[0];
        }

        screen.Find("Content/Home")?.GetComponent<Button>()?.AddListener(HomeAction);
        screen.Find("Content/Share")?.GetComponent<Button>()?.AddListener(() => World.Instances.Get<ShareScreenShot>()?.TakeScreenshotAndShare());
        World.Instances.Get<StackManager>()?.Push(screen);
    }

    /// <summary>The result screen's "Home": online the room is left first; then the back action, which on a result screen is the game-over step.</summary>
    public void HomeAction()
    {
        if (World.Instances.Get<MainScreen>()?.IsOnline == true && GetComponent<Online.StartOnlineGame>() is { } driver)
        {
            if (World.Instances.Get<Online.MultiplayerManager>() is { } multiplayer)
            {
                multiplayer.ManuallyCreatedRoom = "";
            }

            driver.EndGame();
        }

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

    private static Player[]? SeatsInUse(ScoreManager? score)
    {
        if (score is null)
        {
            return null;
        }

        if (score.TwoPlayer)
        {
            return [Match.Player.Player1, Match.Player.Player3];
        }

        if (score.ThreePlayer)
        {
            return [Match.Player.Player1, Match.Player.Player2, Match.Player.Player3];
        }

        return score.FourPlayer ? Seats.All : null;
    }

    private void AppendUnfinished(List<string> order, Player[] seats)
    {
        foreach (var seat in seats)
        {
            if (!HasFinished(seat))
            {
                order.Add(NameOf(seat));
            }
        }
    }
}
