using Rollaroo.Engine;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Players;
using Rollaroo.Game.Replays;
using Rollaroo.Game.Widgets;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Online;

/// <summary>
/// The board's online match: the rolls, token choices and time-outs the room hands out go to the board's
/// <see cref="Match"/> (<see cref="Gameplay"/> beside it shows them as it does offline). The match passes
/// the turn; the room's turn counter only paces the devices, so that a turn begins once every device has
/// shown the last one. The own die's value is sent to the room, and the end of a roll that gives no
/// bonus is told to the room. Each user sees their own seat at the bottom left.
/// </summary>
public class OnlineGamePlay : Component
{
    /// <summary>The colour chosen for the user's tokens: 1 red, 2 yellow, 3 blue, 4 green; 0 when none was chosen.</summary>
    public int PawnNumber;

    /// <summary>The board shows the match's result.</summary>
    public bool IsGameOver => Board?.Collector?.ResultOnScreen ?? false;

    // The room's presence, by room seat number: a player away now (dropped, or gone for good), who may be back within
    // the held-place time. It is not the match's departure (Match.Leave), which is for good.
    private readonly HashSet<int> _away = [];

    /// <summary>What kind of roll each seat may ask for now, counted alike on every device from the rolls taken.</summary>
    public DiceAllowance Allowance { get; internal set; } = new();

    /// <summary>The seats of this match, the user's own always <see cref="Player.Player1"/>.</summary>
    public IReadOnlyList<Player> SeatsInPlay { get; private set; } = Seats.All;

    /// <summary>The room seat number of the seat the board presents in turn (four seats), or 0 before the seats are numbered.</summary>
    public int GlobalSeatInTurn => Driver is { OwnSeatNumber: > 0 and var own } && Board is { } board && SeatsInPlay.Count == 4
        ? ((int)board.PlayerTurn + own - 1) % 4 + 1
        : 0;

    private Gameplay? Board => GetComponent<Gameplay>();

    private StartOnlineGame? Driver => GetComponent<StartOnlineGame>();

    private OnlineTimer? Timer => GetComponent<OnlineTimer>();

    private ResetDiceController? Boost => Element.Find("Content/Undo")?.GetComponent<ResetDiceController>();

    protected override void OnEnable()
    {
        if (Board is { } board)
        {
            board.RollAsked += RollOwnDie;
            board.ChoiceAsked += ChooseOwnToken;
            board.RollPlayedOut += EndOfRoll;
            if (board.Collector is { } collector)
            {
                collector.ResultShowing += OnResultShowing;
                collector.WinnerDecided += ReportWinner;
            }
        }
    }

    protected override void OnDisable()
    {
        if (Board is { } board)
        {
            board.RollAsked -= RollOwnDie;
            board.ChoiceAsked -= ChooseOwnToken;
            board.RollPlayedOut -= EndOfRoll;
            if (board.Collector is { } collector)
            {
                collector.ResultShowing -= OnResultShowing;
                collector.WinnerDecided -= ReportWinner;
            }
        }
    }

    protected override void Start() => World.Instances.Register(this);

    /// <summary>
    /// The user's colour: the board drawing is turned so that colour's yard lies at the user's corner,
    /// and each seat's tokens take the colour of the yard they now sit in. Only this device sees it so.
    /// </summary>
    public void SetPawnSelect(int PawnNum)
    {
        if (PawnNum is < 1 or > 4 || Board is not { } board)
        {
            return;
        }

        PawnNumber = PawnNum;
        if (Element.Find("Content/Board")?.GetComponent<Image>() is { } drawing)
        {
            drawing.Sprite = "board/" + PawnNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        foreach (var seat in Seats.All)
        {
            int colour = (PawnNum - 1 + (int)seat) % 4 + 1;
            if (Element.Find("Content/ProfilePanel/" + Seats.Tag(seat))?.GetComponent<Image>() is { } avatar)
            {
                avatar.Sprite = "avatar/" + colour.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            if (Element.Find("Content/ProfilePanel/" + Seats.Tag(seat) + "/Shape")?.GetComponent<Image>() is { } shape)
            {
                shape.Sprite = "shape/" + colour.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            for (int number = 1; number <= 4; number++)
            {
                if (board.Tokens(seat)[number - 1].GetComponent<Image>() is { } picture)
                {
                    picture.Sprite = $"token/{colour}/{number}";
                }
            }
        }
    }

    /// <summary>Two seats: the user at the bottom left, the opponent across the board.</summary>
    public void LocalTwoPlayer() => Lay([Player.Player1, Player.Player3]);

    public void LocalFourPlayer() => Lay(Seats.All);

    /// <summary>The player of room seat <paramref name="seatNumber"/> is away from the room now, or back.</summary>
    public void SetAway(int seatNumber, bool away)
    {
        var label = Driver is { OwnSeatNumber: > 0 and var own }
            ? Element.Find("Content/PlayerNamePanel/" + Seats.Tag(StartOnlineGame.LocalSeat(seatNumber, own, SeatsInPlay.Count)) + "/Text")?.GetComponent<Text>()
            : null;
        if (away)
        {
            if (_away.Add(seatNumber) && label is not null && label.Value != ReconnectingLabel)
            {
                _names[seatNumber] = label.Value;
                label.Value = ReconnectingLabel;
            }
        }
        else if (_away.Remove(seatNumber) && label is { Value: ReconnectingLabel } && _names.TryGetValue(seatNumber, out var name))
        {
            label.Value = name;
        }
    }

    /// <summary>What the name label of a seat whose player is away reads until the player is back or gone for good.</summary>
    public const string ReconnectingLabel = "Reconnecting";

    // The names the labels read before their players went away, by room seat number.
    private readonly Dictionary<int, string> _names = [];

    /// <summary>The player of room seat <paramref name="seatNumber"/> is away from the room now.</summary>
    public bool IsAway(int seatNumber) => _away.Contains(seatNumber);

    /// <summary>
    /// The seats are numbered: the match begins again with room seat 1 opening it, wherever that seat sits
    /// on this board, so that every device's match passes the turn the same way.
    /// </summary>
    public void SeatRoom(int ownSeatNumber)
    {
        if (Board is { } board)
        {
            Allowance = new DiceAllowance();
            board.Seat(NewMatch(SeatsInPlay, StartOnlineGame.LocalSeat(1, ownSeatNumber, SeatsInPlay.Count)));
        }
    }

    /// <summary>
    /// The board takes up the match where the room's board says it stands (this device was away): a fresh match of
    /// the same seats, restored to that position. False, and the board as it was, when the match refuses the position.
    /// </summary>
    public bool TakeUp(MatchPosition position)
    {
        if (Board is not { } board)
        {
            return false;
        }

        // The players' names stay: the result is told with them.
        var match = NewMatch(SeatsInPlay, position.Turn, [.. Seats.All.Select(seat => board.Match[seat].Name)]);
        if (match.Restore(position) != MatchRefusal.None)
        {
            return false;
        }

        board.TakeUp(match, keepTally: true);

        // A winner who came home while this device was away: the result shows now.
        board.Collector?.ShowStandingSoFar();
        return true;
    }

    /// <summary>The room's turn <paramref name="counter"/> begins: the board presents the seat its match has in turn.</summary>
    public void BeginRoomTurn(int counter)
    {
        if (Board is not { } board)
        {
            return;
        }

        foreach (var die in board.Dices)
        {
            die.Interactable = false;
        }

        board.PresentRoomTurn();
        BeginTurn(board);
    }

    /// <summary>
    /// The own die: the room is asked for a roll of the waiting boost's kind, or else a plain one (the guaranteed six
    /// when it is due); the room draws it and every device applies it when it comes.
    /// </summary>
    public void RollOwnDie()
    {
        if (Board is not { } board || board.PlayerTurn != Player.Player1 || board.Roll != 0 || IsGameOver || Driver is not { } driver)
        {
            return;
        }

        // A waiting boost is the roll's kind, and does not count towards the guaranteed six.
        var kind = Boost?.TakeBoost() ?? Allowance.Unboosted(Player.Player1);
        Boost?.SetOFFResetDice();
        board.Dices[0].Interactable = false;
        driver.MakeTurn(kind);
    }

    /// <summary>A roll the room drew, for the seat presented in turn; the match refuses one it may not take.</summary>
    public MatchRefusal ApplyRoll(int dice, DieKind kind = DieKind.Plain)
    {
        if (Board is not { } board)
        {
            return MatchRefusal.NotInPlay;
        }

        var seat = board.PlayerTurn;
        board.Tally.NextIsFixed = kind != DieKind.Plain;
        var log = GetComponent<MatchRecording>()?.Recorder;
        if (log is not null)
        {
            log.NextKind = kind == DieKind.Plain ? null : kind.ToString();
        }

        var refusal = board.Match.Roll(seat, dice);
        board.Tally.NextIsFixed = false;
        if (log is not null)
        {
            log.NextKind = null;
        }

        if (refusal == MatchRefusal.None)
        {
            Allowance.Count(seat, kind, dice);
        }

        return refusal;
    }

    /// <summary>A token choice the room handed out, for the seat presented in turn; the match refuses one it may not take.</summary>
    public MatchRefusal ApplyChoice(string tokenName) =>
        Board is { } board ? board.Choose(board.PlayerTurn, Seats.TokenNumber(tokenName), delayed: false) : MatchRefusal.NotInPlay;

    /// <summary>The room's time-out of the turn, for the seat presented in turn.</summary>
    public MatchRefusal ApplyTimeOut() =>
        Board is { } board ? board.Match.TimeOut(board.PlayerTurn) : MatchRefusal.NotInPlay;

    /// <summary>The user tapped one of the own tokens in the own turn: that choice goes to every device.</summary>
    internal void TapOwnToken(Element token)
    {
        if (Board is not { } board || board.PlayerTurn != Player.Player1 || token.Tag != Seats.Tag(Player.Player1)
            || token.GetComponent<TokenPlace>() is not { } place)
        {
            return;
        }

        Driver?.MoveToken(token.Name, place.Index);
    }

    private void RollOwnDie(Player seat) => RollOwnDie();

    private void ChooseOwnToken(Player seat, int number)
    {
        if (Board is { } board)
        {
            TapOwnToken(board.Token(seat, number));
        }
    }

    /// <summary>Takes the controls away (the last moments of the own turn).</summary>
    public void ControlGoneFromUser()
    {
        if (Board is { } board)
        {
            board.SwitchOffAllCollider();
            board.Dices[0].Interactable = false;
        }
    }

    /// <summary>
    /// The board has shown the whole of a roll: the same seat throws again, or this device's run of the
    /// room's turn is over (the match has passed the turn; the room begins the next once every device is done).
    /// </summary>
    internal void EndOfRoll()
    {
        if (Board is not { } board)
        {
            return;
        }

        board.SwitchOffAllCollider();
        bool again = board.Match.Turn == board.PlayerTurn && !board.IsOut(board.PlayerTurn);
        bool own = board.PlayerTurn == Player.Player1;
        if (again)
        {
            if (own)
            {
                board.SwitchOnTurnCollider(Player.Player1);
                board.Dices[0].Interactable = true;
                Boost?.SetONResetDice();
            }

            Timer?.StartPlayerTimer(board.PlayerTurn);
            return;
        }

        Timer?.StopTimer(board.PlayerTurn);
        Driver?.FinishTurn();
    }

    // The server hears who won as soon as the board shows it: the first home, or the one left when all the others
    // went. Playing on for the places tells it nothing more.
    private void ReportWinner(bool won)
    {
        if (Board is { Match.Winner: { } winner })
        {
            Driver?.ReportWinner(winner);
        }
    }

    // No turn runs under the result: the ring stops and goes, and the match no longer runs for the room.
    private void OnResultShowing(bool won)
    {
        if (World.Instances.Get<MultiplayerManager>() is { } multiplayer)
        {
            multiplayer.MatchOver();
        }

        // The match is over for this device: the room may reveal its seed, and every roll is checked against it.
        Driver?.RevealDice();

        if (Timer is { RunningFor: { } running } timer)
        {
            timer.StopTimer(running);
        }
    }

    private void BeginTurn(Gameplay board)
    {
        board.SwitchOffAllCollider();
        if (board.PlayerTurn == Player.Player1)
        {
            board.Dices[0].Interactable = true;
            board.SwitchOnTurnCollider(Player.Player1);
            Boost?.SetONResetDice();
        }
        else
        {
            Boost?.SetOFFResetDice();
        }

        Element.Find("Content/Undo")?.SetActive(true);
        Timer?.StartPlayerTimer(board.PlayerTurn);

        World.Instances.Require<HelpIndicator>().ShowHelp(board.PlayerTurn);
        var sounds = World.Instances.Get<SoundsManager>();
        sounds?.PlayTurnChangedSound();
        sounds?.VibrateDevice();
    }

    private void Lay(Player[] seats)
    {
        SeatsInPlay = seats;
        if (Board is not { } board)
        {
            return;
        }

        board.Seat(NewMatch(seats, Player.Player1));
        foreach (var seat in Seats.All)
        {
            bool inPlay = seats.Contains(seat);
            board.ShowSeat(seat, inPlay);

            // No die is pressed before the room's first turn; time-outs count online only.
            board.Dices[(int)seat].Interactable = false;
            Element.Find("Content/TimeOutPanel/" + Seats.Tag(seat))?.SetActive(inPlay);
        }

        board.SwitchOffAllCollider();
        Element.Find("Content/Undo")?.SetActive(false);
    }

    private static Match.Match NewMatch(IReadOnlyList<Player> seats, Player first, IReadOnlyList<string>? names = null) =>
        new(MatchMode.Online, [.. Seats.All.Select(seat =>
            !seats.Contains(seat) ? SeatKind.Absent : seat == Player.Player1 ? SeatKind.You : SeatKind.Remote)], names, first);
}
