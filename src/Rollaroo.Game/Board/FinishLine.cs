using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Match;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Board;

/// <summary>
/// The board's home counts and its result: counts the tokens the board walks home, and once the match is
/// over and shown, logs the finishing order and says the result is ready (<see cref="ResultReady"/>); the
/// front end opens the result screen. Online, where the others play on for the places after the first
/// home, the result shows as soon as the board has shown the winner home (and again for a user whose own
/// seat is home later), while the board goes on following the room under it.
/// </summary>
public class FinishLine : Component
{
    // The tokens each seat has brought home, by seat.
    private readonly List<Element>[] _finished = [[], [], [], []];

    public Element? WinCount;

    /// <summary>The result is about to show (true: the user won or, among people on one device, somebody did).</summary>
    public event Action<bool>? ResultShowing;

    /// <summary>The board is cleared and the result is ready to show (true as for <see cref="ResultShowing"/>).</summary>
    public event Action<bool>? ResultReady;

    /// <summary>Online, the match has its winner (true: the user): the result that counts in the records, told once a match.</summary>
    public event Action<bool>? WinnerDecided;

    /// <summary>The user leaves the result screen ("Home" or the back key), before the way back to the menu.</summary>
    public event Action? HomeChosen;

    private HelpIndicator _hints = null!;

    protected override void Start()
    {
        World.Instances.Register(this);
        _hints = Element.GetComponentInChildren<HelpIndicator>(includeInactive: true)
            ?? throw new InvalidOperationException("The board has no pointer for the collector to clear.");
    }

    // The match this collector counts for sits beside it on the board.
    private Gameplay? Gameplay => GetComponent<Gameplay>();

    public List<Element> Finished(Player seat) => _finished[(int)seat];

    /// <summary>A seat's name, as the match's seat table holds it.</summary>
    public string NameOf(Player seat) => Gameplay?.Match[seat].Name ?? "";

    /// <summary>The finishing order by name: empty until the match is over.</summary>
    public IReadOnlyList<string> ResultNames => Gameplay is { Match: { IsOver: true } match } ? [.. match.Result.Select(NameOf)] : [];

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

    /// <summary>The result was handed to the front end to show (none is for a user who left an online match).</summary>
    public bool ResultOnScreen { get; private set; }

    // Online: the winner was told to the records; the user's own seat home (or gone) was shown.
    private bool _winnerTold;
    private bool _ownEndShown;

    /// <summary>
    /// Online, the board has shown a roll of a match that goes on: once a winner is home the result shows, places so
    /// far, and the user may play on; a user whose own seat is home later sees it again. Neither twice.
    /// </summary>
    public void ShowStandingSoFar()
    {
        if (Gameplay is not { Match: { Mode: MatchMode.Online, IsOver: false, Winner: { } winner } match } || match[Match.Player.Player1].Left)
        {
            return;
        }

        bool ownEnded = !match.IsPlaying(Match.Player.Player1);
        bool due = !_winnerTold || (ownEnded && !_ownEndShown);
        _ownEndShown |= ownEnded;
        if (!_winnerTold)
        {
            GameLog.MatchDecided(World.Log, NameOf(winner));
            TellWinner(winner == Match.Player.Player1);
        }

        if (!due || ResultOnScreen)
        {
            return;
        }

        ResultOnScreen = true;
        ResultReady?.Invoke(winner == Match.Player.Player1);
    }

    private void TellWinner(bool won)
    {
        if (!_winnerTold)
        {
            _winnerTold = true;
            WinnerDecided?.Invoke(won);
        }
    }

    /// <summary>
    /// The match is over and the board has shown its last move: the result.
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

        var winner = match.Result[0];
        if (match.Mode == MatchMode.Online && !match.State.Finished.Contains(winner))
        {
            GameLog.OpponentLeftRoom(World.Log);
        }

        if (match.Mode == MatchMode.Online)
        {
            TellWinner(winner == Match.Player.Player1);
        }

        GenerateResultScreen(match.Mode == MatchMode.PassAndPlay || winner == match.OwnSeat);
    }

    /// <summary>
    /// Ends the match: every token leaves the board, then the result is ready to show. A result already on screen
    /// (online, shown at the winner's finish) stays, and shows the last places itself.
    /// </summary>
    public void GenerateResultScreen(bool Result)
    {
        HideAllTokens();
        ResultShowing?.Invoke(Result);
        GameLog.MatchOver(World.Log, string.Join(", ", ResultNames));
        if (ResultOnScreen)
        {
            return;
        }

        ResultOnScreen = true;
        ResultReady?.Invoke(Result);
    }

    /// <summary>The result screen's "Home": the back action, which on a result screen leaves the result and is the game-over step.</summary>
    public void HomeAction() => World.Instances.Require<PanelStack>().BackButtonPress();

    /// <summary>
    /// The user leaves the result for the menu, by "Home" or the back key: online the room is left for good first, so
    /// that the others, who may still play for the places, see the seat gone rather than wait for it.
    /// </summary>
    public void LeaveResult() => HomeChosen?.Invoke();

    /// <summary>
    /// The result screen's "Keep playing" (after the first finisher): the result screen closes and the user plays
    /// on for a place. Online the board has followed the room all along; against the computer the tokens still on
    /// their way come back and the match goes on from where it stopped.
    /// </summary>
    public void KeepPlaying()
    {
        if (Gameplay is { Match: { Mode: MatchMode.Online } online })
        {
            if (online.IsPlaying(Match.Player.Player1) && World.Instances.Require<PanelStack>().CloseTop("WinningScreen"))
            {
                ResultOnScreen = false;
            }

            return;
        }

        if (Gameplay is not { } board || board.Match.KeepPlaying() != MatchRefusal.None)
        {
            return;
        }

        ResultShown = false;
        ResultOnScreen = false;
        foreach (var seat in board.Match.SeatsInPlay.Where(s => !board.State.IsOut(s)))
        {
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                board.Token(seat, number).SetActive(board.State.TokenIndex(seat, number) != BoardGeometry.Home);
            }
        }

        World.Instances.Require<PanelStack>().CloseTop("WinningScreen");
        board.ResetAllElement();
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

        _hints.ClearMoveTokenParent();
    }
}
