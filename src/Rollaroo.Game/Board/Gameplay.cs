using Rollaroo.Engine.Time;
using Rollaroo.Engine;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Widgets;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Board;

/// <summary>
/// The match board: a view of one <see cref="Match"/>. A press of a die rolls through the match, a tap on
/// a token chooses through it, and the board shows what the match tells: the die after a roll, the walk
/// after a move, the next seat once the walk is over, the result at the end. Rolling, walking and the
/// computer's timing are <see cref="DiceRoll"/>, <see cref="TokenWalk"/> and <see cref="ComputerDriver"/>.
/// </summary>
public class Gameplay : Component
{
    /// <summary>The match this board shows: every seat in play until a setup seats it.</summary>
    public Match.Match Match { get; private set; } = new(MatchMode.PassAndPlay, [SeatKind.Person, SeatKind.Person, SeatKind.Person, SeatKind.Person]);

    /// <summary>The rules' state of the match, which runs ahead of the board while it animates.</summary>
    public MatchState State => Match.State;

    /// <summary>The match as the board shows it now.</summary>
    public ShownMatch Shown { get; }

    /// <summary>Every seat's rolls of this match as the board took them, for the dice panel.</summary>
    public DiceTally Tally { get; } = new();

    /// <summary>Where the rolls of this device's seats come from: the device's die unless a caller hands it another.</summary>
    public IDieSource? DieSource { get; set; }

    /// <summary>Online, the own die was pressed: the roll is the room's to hand out, not this board's.</summary>
    public event Action<Player>? RollAsked;

    /// <summary>Online, the user tapped one of the own marked tokens (its number): the room hands the choice to every board.</summary>
    public event Action<Player, int>? ChoiceAsked;

    /// <summary>Online, the board has shown the whole of a roll: the seat rolls again or its turn is over, as the room decides.</summary>
    public event Action? RollPlayedOut;

    /// <summary>A match was seated on the board: a new one, or (true) the same match taken up again at a position reached elsewhere.</summary>
    public event Action<Match.Match, bool>? Seated;

    /// <summary>The seat the board presents in turn; it follows the match once the board has shown the move before.</summary>
    public Player PlayerTurn { get; private set; }

    public List<Button> Dices = [];

    // Each seat's four tokens, seat 1 first, token 1 first.
    private readonly List<Element>[] _tokens = [[], [], [], []];

    /// <summary>The roll the die shows for the seat presented; 0 before it is rolled.</summary>
    internal int Roll { get; private set; }

    /// <summary>A move with the roll is chosen and the board is showing it.</summary>
    internal bool RollTaken => Walk.Showing is not null;

    public List<string> DiceAnimSprites = [];
    public List<string> DiceSprites = [];
    public List<Image> PlayerDice = [];

    public bool IsPlayer1Win => State.IsOut(Player.Player1);
    public bool IsPlayer2Win => State.IsOut(Player.Player2);
    public bool IsPlayer3Win => State.IsOut(Player.Player3);
    public bool IsPlayer4Win => State.IsOut(Player.Player4);

    internal bool HasComputerSeats => Match.Mode == MatchMode.AgainstComputer;

    internal bool IsOnline => Match.Mode == MatchMode.Online;

    /// <summary>
    /// This device's animation speed, as stored now (a change in the settings counts from the next wait). It paces the
    /// board's own waits and animations only: the room's timings online are not the board's.
    /// </summary>
    internal Pace Pace => Pace.Of(AnimationSpeeds.Read(World.Settings));

    /// <summary>The match is over and the board has shown its last move.</summary>
    public bool IsGameOver => Match.IsOver && !RollTaken;

    public Element? BackButton;

    internal Routine? Runner;

    /// <summary>The tokens the presented roll may move.</summary>
    internal readonly List<Element> MovableTokens = [];

    private DiceRoll? _dice;
    private TokenWalk? _walk;
    private ComputerDriver? _computer;
    private BoardQueries? _board;
    private GameBoardPoint? _points;
    private FinishLine? _collector;

    public Gameplay() => Shown = new ShownMatch(this);

    internal DiceRoll Dice => _dice ??= new DiceRoll(this);

    internal TokenWalk Walk => _walk ??= new TokenWalk(this);

    internal ComputerDriver Computer => _computer ??= new ComputerDriver(this);

    /// <summary>The board's shared queries, beside this component on the board.</summary>
    internal BoardQueries? Board => _board ??= GetComponent<BoardQueries>();

    /// <summary>The board's path points, beside this component on the board.</summary>
    internal GameBoardPoint? Points => _points ??= GetComponent<GameBoardPoint>();

    /// <summary>The board's home counts and result, beside this component on the board.</summary>
    internal FinishLine? Collector => _collector ??= GetComponent<FinishLine>();

    /// <summary>The token list of a seat.</summary>
    public List<Element> Tokens(Player seat) => _tokens[(int)seat];

    public Element Token(Player seat, int number) => Tokens(seat)[number - 1];

    /// <summary>Out of the turn cycle: absent from this match, finished or gone.</summary>
    public bool IsOut(Player seat) => State.IsOut(seat);

    /// <summary>Played by the device.</summary>
    public bool IsComputer(Player seat) => Match[seat].Kind == SeatKind.Computer;

    /// <summary>Seats a new match on this board: the tokens show its places, and the board its events, from now on.</summary>
    internal void Seat(Match.Match match) => Seat(match, keepTally: false);

    private void Seat(Match.Match match, bool keepTally)
    {
        Unsubscribe(Match);
        if (!keepTally)
        {
            Tally.Clear();
        }

        Match = match;

        // Told before the board hears the match: one that writes the match down hears each event before the board acts on it.
        Seated?.Invoke(match, keepTally);
        match.Rolled += OnRolled;
        match.Moved += OnMoved;
        match.TurnPassed += OnTurnPassed;
        match.BonusRoll += OnBonusRoll;
        match.Finished += OnFinished;
        match.SeatLeft += OnSeatLeft;
        foreach (var seat in Seats.All)
        {
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                Token(seat, number).GetComponent<TokenPlace>()?.Bind(match, seat, number);
            }
        }

        PlayerTurn = match.Turn;
        Roll = 0;

        // A faster clock (the --speed of scripted runs) is for matches on this device alone: an online
        // match keeps the room's pace, as the others play in real time.
        if (World.Frames is ScaledFrameSource scaled)
        {
            scaled.Enabled = match.Mode != MatchMode.Online;
        }
    }

    /// <summary>
    /// Seats a match under way at once: whatever the board was showing stops, and every token stands where the
    /// match has it (in its yard, on its square, or home).
    /// </summary>
    /// <param name="keepTally">The same match taken up again: the rolls seen so far stay in the tally.</param>
    internal void TakeUp(Match.Match match, bool keepTally = false)
    {
        StopAllRoutines();
        Walk.Forget();
        Seat(match, keepTally);
        foreach (var seat in Seats.All)
        {
            foreach (var token in Tokens(seat))
            {
                int index = BoardQueries.IndexOf(token);
                World.Tweens.KillAll(token);
                if (index == 0)
                {
                    Board?.SendToYard(token, 0);
                }
                else if (index == BoardGeometry.Home)
                {
                    Collector?.AddInCollector(token);
                }
                else
                {
                    Board?.TakeDefaultPosition(token);
                }
            }
        }

        ClearRoll();
        SwitchOffAllCollider();
    }

    private HelpIndicator? Hints => World.Instances.Get<HelpIndicator>();

    // A board made for a test has no sounds when its world installed none.
    private SoundsManager? Sounds => World.Instances.Get<SoundsManager>();

    protected override void Start()
    {
        World.Instances.Register(this);
        BackButton?.GetComponent<Button>()?.AddListener(CloseButton);
        Dices[0].AddListener(RollDicePlayer1);
        Dices[1].AddListener(RollDicePlayer2);
        Dices[2].AddListener(RollDicePlayer3);
        Dices[3].AddListener(RollDicePlayer4);
        if (!IsOnline && !IsComputer(PlayerTurn))
        {
            Dices[(int)PlayerTurn].Interactable = true;
        }
    }

    protected override void OnDestroy() => Unsubscribe(Match);

    /// <summary>The board's back button: the panel stack's back action, which asks whether to quit the match.</summary>
    public void CloseButton() => World.Instances.Require<PanelStack>().CloseButton();

    internal void Setup(SeatSetup setup)
    {
        Seat(new Match.Match(setup.AgainstComputer ? MatchMode.AgainstComputer : MatchMode.PassAndPlay, [.. Seats.All.Select(seat =>
            setup.Absent.Contains(seat) ? SeatKind.Absent
            : setup.Computer.Contains(seat) ? SeatKind.Computer
            : seat == setup.You ? SeatKind.You
            : SeatKind.Person)], first: setup.You) { ComputerLevel = setup.Level });
        if (setup.Level == ComputerLevel.Hard && setup.AgainstComputer)
        {
            // The Hard computer's first look would otherwise hold up a frame or so while it works out its table.
            TurnsToFinish.PrepareInBackground();
        }

        foreach (var seat in setup.Absent)
        {
            ShowSeat(seat, false);
        }

        SwitchOffAllCollider();
        SwitchOnTurnCollider(PlayerTurn);
        Hints?.ShowHelp(PlayerTurn);
        Sounds?.PlayTurnChangedSound();
        Sounds?.VibrateDevice();
        if (setup.HidesBoost)
        {
            Element.Find("Content/Undo")?.SetActive(false);
        }

        GameLog.MatchStarted(World.Log, setup.Name, setup.SeatCount);
    }

    /// <summary>Puts a seat on the board or takes it off: its tokens, its die and its panels.</summary>
    internal void ShowSeat(Player seat, bool inPlay)
    {
        foreach (var token in Tokens(seat))
        {
            token.SetActive(inPlay);
        }

        Dices[(int)seat].Element.SetActive(inPlay);
        foreach (var panel in SeatPanelGroups)
        {
            Element.Find("Content/" + panel + "/" + Seats.Tag(seat))?.SetActive(inPlay);
        }
    }

    // The board's groups with one child per seat that belong to a seat in play.
    private static readonly string[] SeatPanelGroups = ["PlayerNamePanel", "ProfilePanel", "WinCount"];

    /// <summary>The press of a seat's die: a roll of the seat presented in turn, once per turn start.</summary>
    internal void RollDicePlayer(Player seat)
    {
        if (seat != PlayerTurn || Roll != 0 || RollTaken || Match.IsOver)
        {
            return;
        }

        if (IsOnline)
        {
            RollAsked?.Invoke(seat);
            return;
        }

        Dice.Roll(seat);
    }

    /// <summary>A tap on a token: the choice of the seat presented in turn, while its roll waits for one.</summary>
    internal void TapToken(Element token)
    {
        int number = Seats.TokenNumber(token.Name);
        if (number == 0 || token.Tag != Seats.Tag(PlayerTurn) || Roll == 0 || RollTaken)
        {
            return;
        }

        if (IsOnline)
        {
            if (PlayerTurn == Player.Player1)
            {
                ChoiceAsked?.Invoke(PlayerTurn, number);
            }

            return;
        }

        Choose(PlayerTurn, number, delayed: false);
    }

    /// <summary>Moves a token of the seat in turn through the match; the board walks it when the match says it moved.</summary>
    internal MatchRefusal Choose(Player seat, int number, bool delayed) => Walk.Choose(seat, number, delayed);

    private void OnRolled(Player seat, int value)
    {
        Tally.Add(seat, value);
        Dice.Show(seat, value);
    }

    private void OnMoved(TokenMove move) => Walk.Show(move);

    // The match has moved on at once; the board follows when it has shown the move before.
    private void OnTurnPassed(Player before, Player now)
    {
        if (!RollTaken)
        {
            AfterRollUsed();
        }
    }

    private void OnBonusRoll(Player seat)
    {
        if (!RollTaken)
        {
            AfterRollUsed();
        }
    }

    // A seat out of the match for good: its tokens are back in its yard at once; online an opponent's seat says so.
    private void OnSeatLeft(Player seat)
    {
        foreach (var token in Tokens(seat))
        {
            Board?.SendToYard(token, 0);
        }

        if (IsOnline && seat != Player.Player1 && Match.SeatsInPlay.Count == Seats.Count
            && Element.Find("Content/PlayerNamePanel/" + Seats.Tag(seat) + "/Text")?.GetComponent<Text>() is { } label)
        {
            label.Value = "Left";
        }
    }

    private void OnFinished()
    {
        if (!RollTaken)
        {
            Collector?.ShowResult();
        }
    }

    /// <summary>The board has shown the whole of a roll: the result, or the next seat (the same one after a six, a capture or a token home).</summary>
    internal void AfterRollUsed()
    {
        // Once the result is out nobody is presented again: no turn sound and no die under the result.
        if (Match.IsOver)
        {
            Collector?.ShowResult();
            return;
        }

        if (IsOnline)
        {
            // A winner home while the others play on: the result shows over the board, which goes on under it.
            Collector?.ShowStandingSoFar();
            ClearRoll();
            RollPlayedOut?.Invoke();
            return;
        }

        ResetAllElement();
    }

    /// <summary>Presents the seat the match has in turn; a roll it has not used yet is offered again.</summary>
    public void ResetAllElement()
    {
        PlayerTurn = Match.Turn;
        PresentTurn();
        ClearRoll();
        if (Match.Phase == RollPhase.Choosing)
        {
            Dice.Offer(PlayerTurn, Match.State.Roll);
            return;
        }

        if (HasComputerSeats && !Match.IsOver)
        {
            StartRoutine(DriveComputerTurn(PlayerTurn));
        }
    }

    /// <summary>Online: the room's turn begins for the seat the match has in turn.</summary>
    internal void PresentRoomTurn()
    {
        PlayerTurn = Match.Turn;
        ClearRoll();
    }

    public void PresentTurn()
    {
        if (HasComputerSeats && Runner is not null)
        {
            Runner.Stop();
            Runner = null;
        }

        SwitchOffAllCollider();
        SwitchOnTurnCollider(PlayerTurn);
        Hints?.ShowHelp(PlayerTurn);
        Sounds?.PlayTurnChangedSound();
        Sounds?.VibrateDevice();
        EnableTurnDie();
    }

    public void EnableTurnDie()
    {
        if (!HasComputerSeats || !IsComputer(PlayerTurn))
        {
            Dices[(int)PlayerTurn].Interactable = true;
        }
    }

    public void SwitchOffAllCollider()
    {
        foreach (var seat in Seats.All)
        {
            SetColliders(seat, false);
        }
    }

    public void SwitchOnTurnCollider(Player Turn)
    {
        if (!IsComputer(Turn))
        {
            SetColliders(Turn, true);
        }
    }

    private void SetColliders(Player seat, bool enabled)
    {
        foreach (var token in Tokens(seat))
        {
            if (token.GetComponent<CircleCollider>() is { } area)
            {
                area.Enabled = enabled;
            }
        }
    }

    private void ClearRoll()
    {
        Roll = 0;
        ClearTokenHighlights(MovableTokens);
        MovableTokens.Clear();
    }

    internal void ShowRoll(int value) => Roll = value;

    private void Unsubscribe(Match.Match match)
    {
        match.Rolled -= OnRolled;
        match.Moved -= OnMoved;
        match.TurnPassed -= OnTurnPassed;
        match.BonusRoll -= OnBonusRoll;
        match.Finished -= OnFinished;
        match.SeatLeft -= OnSeatLeft;
    }

    // The die (see DiceRoll).
    public void RollDicePlayer1() => RollDicePlayer(Player.Player1);

    public void RollDicePlayer2() => RollDicePlayer(Player.Player2);

    public void RollDicePlayer3() => RollDicePlayer(Player.Player3);

    public void RollDicePlayer4() => RollDicePlayer(Player.Player4);

    public IEnumerator<Wait> PlayDiceAnim(int playerIndex, int FirstIndex) => Dice.PlayDiceAnim(playerIndex, FirstIndex);

    public void ClearTokenHighlights(List<Element> tokens) => Hints?.ClearMoveTokenParent();

    // Moves (see TokenWalk): a walk for a move the match did not make goes nowhere.
    public IEnumerator<Wait> WalkToken(Element Token, int CurrentIndex, int DiceValue) => Walk.WalkToken(Token, CurrentIndex, DiceValue);

    // The computer seats (see ComputerDriver).
    public IEnumerator<Wait> DriveComputerTurn(Player Turn) => Computer.DriveComputerTurn(Turn);

    public IEnumerator<Wait> DriveComputerMove() => Computer.DriveComputerMove();

    // Shared squares (see StackLayout).
    public void StackOnLanding(Element Token, int Index) => StackLayout.AdjustLanding(Board, Token);

    public void RestackOnLeaving(Element Token, int Index) => StackLayout.AdjustLeaving(Board, Token);
}
