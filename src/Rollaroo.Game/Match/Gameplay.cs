using Rollaroo.Engine;
using Rollaroo.Engine.Time;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Players;

namespace Rollaroo.Game.Match;

/// <summary>
/// The controller of an offline match: seat setup and the turn cycle. Rolling, walking and the
/// computer's timing run through <see cref="DiceRoll"/>, <see cref="TokenWalk"/> and <see cref="ComputerDriver"/>.
/// </summary>
public class Gameplay : Component
{
    /// <summary>The match this board shows: every seat in play until a setup seats it.</summary>
    public Match Match { get; private set; } = new(MatchMode.PassAndPlay, [SeatKind.Person, SeatKind.Person, SeatKind.Person, SeatKind.Person]);

    /// <summary>The rules' state this board reads and drives.</summary>
    public MatchState State => Match.State;

    /// <summary>Where this match's rolls come from; the device's die unless a caller hands it another (the network's).</summary>
    public IDieSource? DieSource { get; set; }

    /// <summary>The online match that drives this board's rules instead of the offline turn cycle; null offline.</summary>
    internal Online.OnlineGamePlay? Online { get; set; }

    public Player PlayerTurn
    {
        get => State.Turn;
        set => State.Turn = value;
    }

    public List<Button> Dices = [];

    public List<Element> Player1Token = [];
    public List<Element> Player2Token = [];
    public List<Element> Player3Token = [];
    public List<Element> Player4Token = [];

    internal bool RollTaken
    {
        get => State.RollTaken;
        set => State.RollTaken = value;
    }

    internal bool RollUsed
    {
        get => State.RollUsed;
        set => State.RollUsed = value;
    }

    internal int Roll
    {
        get => State.Roll;
        set => State.Roll = value;
    }

    public List<string> DiceAnimSprites = [];
    public List<string> DiceSprites = [];
    public List<Image> PlayerDice = [];

    public bool IsPlayer1Win => State.IsOut(Player.Player1);
    public bool IsPlayer2Win => State.IsOut(Player.Player2);
    public bool IsPlayer3Win => State.IsOut(Player.Player3);
    public bool IsPlayer4Win => State.IsOut(Player.Player4);

    internal bool HasComputerSeats => Match.Mode == MatchMode.AgainstComputer;

    internal bool BonusRoll
    {
        get => State.BonusRoll;
        set => State.BonusRoll = value;
    }

    public bool IsGameOver
    {
        get => State.GameOver;
        set => State.GameOver = value;
    }

    public Element? BackButton;

    internal Routine? Runner;

    internal readonly List<Element> MovableTokens = [];

    private DiceRoll? _dice;
    private TokenWalk? _walk;
    private ComputerDriver? _computer;
    private BoardQueries? _board;
    private GameBoardPoint? _points;

    internal DiceRoll Dice => _dice ??= new DiceRoll(this);

    internal TokenWalk Walk => _walk ??= new TokenWalk(this);

    internal ComputerDriver Computer => _computer ??= new ComputerDriver(this);

    /// <summary>The board's shared queries, beside this component on the board.</summary>
    internal BoardQueries? Board => _board ??= GetComponent<BoardQueries>();

    /// <summary>The board's path points, beside this component on the board.</summary>
    internal GameBoardPoint? Points => _points ??= GetComponent<GameBoardPoint>();

    /// <summary>The token list of a seat.</summary>
    public List<Element> Tokens(Player seat) => seat switch
    {
        Player.Player1 => Player1Token,
        Player.Player2 => Player2Token,
        Player.Player3 => Player3Token,
        _ => Player4Token,
    };

    /// <summary>Out of the turn cycle: absent from this match or finished.</summary>
    public bool IsOut(Player seat) => State.IsOut(seat);

    public void SetOut(Player seat, bool value) => State.SetOut(seat, value);

    /// <summary>Played by the device.</summary>
    public bool IsComputer(Player seat) => Match[seat].Kind == SeatKind.Computer;

    /// <summary>Seats a new match on this board: its tokens keep their places in the new match's state from now on.</summary>
    internal void Seat(Match match)
    {
        foreach (var seat in Seats.All)
        {
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                Tokens(seat)[number - 1].GetComponent<TokenPlace>()?.Bind(match.State, seat, number);
            }
        }

        Match = match;

        // A faster clock (the --speed of scripted runs) is for matches on this device alone: an online
        // match keeps the room's pace, as the others play in real time.
        if (World.Frames is ScaledFrameSource scaled)
        {
            scaled.Enabled = match.Mode != MatchMode.Online;
        }
    }

    private bool IsOnline => World.Instances.Get<MainScreen>()?.IsOnline ?? false;

    private HelpIndicator? Hints => World.Instances.Get<HelpIndicator>();

    private SoundsManager? Sounds => World.Instances.Get<SoundsManager>();

    protected override void Start()
    {
        World.Instances.Register(this);
        BackButton?.GetComponent<Button>()?.AddListener(CloseButton);
        Dices[0].AddListener(RollDicePlayer1);
        Dices[1].AddListener(RollDicePlayer2);
        Dices[2].AddListener(RollDicePlayer3);
        Dices[3].AddListener(RollDicePlayer4);
        if (!IsOnline)
        {
            Dices[0].Interactable = true;
        }
    }

    /// <summary>The board's back button: the panel stack's back action, which asks whether to quit the match.</summary>
    public void CloseButton() => World.Instances.Get<StackManager>()?.CloseButton();

    internal void Setup(SeatSetup setup)
    {
        // A match quit before its result leaves its finishers behind; they must not count here.
        World.Instances.Get<ScoreManager>()?.PlayerNameArray.Clear();

        Seat(new Match(setup.AgainstComputer ? MatchMode.AgainstComputer : MatchMode.PassAndPlay, [.. Seats.All.Select(seat =>
            setup.Absent.Contains(seat) ? SeatKind.Absent
            : setup.Computer.Contains(seat) ? SeatKind.Computer
            : seat == Player.Player1 ? SeatKind.You
            : SeatKind.Person)]));
        foreach (var seat in setup.Absent)
        {
            SetOut(seat, true);
            ShowSeat(seat, false);
        }

        PlayerTurn = Player.Player1;
        SwitchOffAllCollider();
        SwitchOnTurnCollider(Player.Player1);
        Hints?.ShowHelp(Player.Player1);
        Sounds?.PlayTurnChangedSound();
        Sounds?.VibrateDevice();
        if (setup.HidesBoost)
        {
            Element.Find("Content/Undo")?.SetActive(false);
        }

        GameLog.MatchStarted(World.Log, setup.Name, setup.SeatCount);
    }

    /// <summary>Puts a seat on the board or takes it off: its tokens, its die and its panels; an absent seat is out of the turns.</summary>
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

    /// <summary>After a roll has been used: the next seat, or the same one after a six, a capture or a token home.</summary>
    public void AfterRollUsed()
    {
        // Once the result is out nobody is presented again: no turn sound and no die under the result.
        if (IsGameOver)
        {
            return;
        }

        // Online the seat in turn is not moved on here: the room's next turn decides it.
        if (Online is { } online)
        {
            if (RollUsed)
            {
                online.ResetAllElement();
            }

            return;
        }

        if (RollUsed && !BonusRoll)
        {
            PlayerTurn = Seats.Next(PlayerTurn);
            ResetAllElement();
        }
        else if (BonusRoll && RollUsed)
        {
            ResetAllElement();
        }
    }

    public void ResetAllElement()
    {
        PresentTurn();
        Roll = 0;
        BonusRoll = false;
        ClearTokenHighlights(MovableTokens);
        MovableTokens.Clear();
        RollTaken = false;
        RollUsed = false;
        if (HasComputerSeats && !IsGameOver)
        {
            StartRoutine(DriveComputerTurn(PlayerTurn));
        }
    }

    public void PresentTurn()
    {
        // Bounded: with every seat out (only reachable through a broken end of match) the turn stays put.
        for (int step = 0; step < Seats.All.Length && IsOut(PlayerTurn); step++)
        {
            PlayerTurn = Seats.Next(PlayerTurn);
        }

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
        if (PlayerTurn == Player.Player1 || !HasComputerSeats)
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
        if (Turn == Player.Player1 || !IsComputer(Turn))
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

    // The die (see DiceRoll).
    public void RollDicePlayer1() => Dice.Roll(Player.Player1);

    public void RollDicePlayer2() => Dice.Roll(Player.Player2);

    public void RollDicePlayer3() => Dice.Roll(Player.Player3);

    public void RollDicePlayer4() => Dice.Roll(Player.Player4);

    internal void RollDicePlayer(Player seat) => Dice.Roll(seat);

    public IEnumerator<Wait> PlayDiceAnim(int playerIndex, int FirstIndex) => Dice.PlayDiceAnim(playerIndex, FirstIndex);

    public void CollectMovableTokens(int DiceValue) => Dice.CollectMovableTokens(DiceValue);

    public void HighlightTokens(List<Element> tokens) => Dice.HighlightTokens(tokens);

    public void ClearTokenHighlights(List<Element> tokens) => Hints?.ClearMoveTokenParent();

    public bool CanMoveWith(int DiceValue) => Dice.CanMoveWith(DiceValue);

    public int TakeRollFor(int Index) => Dice.TakeRollFor(Index);

    // Moves and captures (see TokenWalk).
    public void TryMoveToken(string name, int Index, bool IsDelayed) => Walk.TryMoveToken(name, Index, IsDelayed);

    public IEnumerator<Wait> MoveTokenAfterDelay(Element Token, int Index, bool IsDelayed) => Walk.MoveTokenAfterDelay(Token, Index, IsDelayed);

    public IEnumerator<Wait> WalkToken(Element Token, int CurrentIndex, int DiceValue) => Walk.WalkToken(Token, CurrentIndex, DiceValue);

    public void CaptureAt(Element token, int Index) => Walk.CaptureAt(token, Index);

    // The computer seats (see ComputerDriver).
    public IEnumerator<Wait> MoveComputerToken(int Dice) => Computer.MoveComputerToken(Dice);

    public IEnumerator<Wait> DriveComputerTurn(Player Turn) => Computer.DriveComputerTurn(Turn);

    public IEnumerator<Wait> DriveComputerMove() => Computer.DriveComputerMove();

    // Shared squares (see StackLayout).
    public void StackOnLanding(Element Token, int Index) => StackLayout.AdjustLanding(Board, Token);

    public void RestackOnLeaving(Element Token, int Index) => StackLayout.AdjustLeaving(Board, Token);
}
