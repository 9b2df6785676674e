using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Players;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Online;

/// <summary>
/// The board's online match. The rules of the race are the offline match's (<see cref="Gameplay"/>
/// beside it, whose turn cycle is switched off): here the seat in turn comes from the room's turn
/// counter, the die value from the device in turn, the token choice from its user, and the end of a
/// turn is told to the room instead of passing the turn on. Each user sees their own seat at the
/// bottom left.
/// </summary>
public class OnlineGamePlay : Component
{
    /// <summary>The own fourth random throw is a six when none of the first four was.</summary>
    public const int HighDiceThrow = 4;

    /// <summary>The colour chosen for the user's tokens: 1 red, 2 yellow, 3 blue, 4 green; 0 when none was chosen.</summary>
    public int PawnNumber;

    /// <summary>The board's match is over.</summary>
    public bool IsGameOver => Board?.IsGameOver ?? false;

    // Four seats: by room seat number. Two seats: IsPlayer1Left for seat number 1, IsPlayer3Left for 2.
    public bool IsPlayer1Left;
    public bool IsPlayer2Left;
    public bool IsPlayer3Left;
    public bool IsPlayer4Left;

    // Four seats: the room seat number in turn.

    public int PreviousTurnIndex;
    public int NextTurnIndex = 1;

    /// <summary>The own user's random throws this match, for the six rule.</summary>
    public readonly List<int> CheckingHighDice = [];

    public int TurnCount;

    /// <summary>The seats of this match, the user's own always <see cref="Player.Player1"/>.</summary>
    public IReadOnlyList<Player> SeatsInPlay { get; private set; } = Seats.All;

    /// <summary>The room seat number whose turn it is (four seats), or 0.</summary>
    public int GlobalSeatInTurn { get; private set; }

    private Gameplay? Board => GetComponent<Gameplay>();

    private StartOnlineGame? Driver => GetComponent<StartOnlineGame>();

    private OnlineTimer? Timer => GetComponent<OnlineTimer>();

    private ResetDiceController? Boost => Element.Find("Content/Undo")?.GetComponent<ResetDiceController>();

    protected override void OnEnable()
    {
        if (Board is { } board)
        {
            board.Online = this;
        }
    }

    protected override void OnDisable()
    {
        if (Board is { } board && board.Online == this)
        {
            board.Online = null;
        }
    }

    protected override void Start()
    {
        World.Instances.Register(this);
        if (Board is not { } board)
        {
            return;
        }

        // The rest of the game finds the board's match as it does offline.
        World.Instances.Register(board);
        board.BackButton?.GetComponent<Button>()?.AddListener(board.CloseButton);
        foreach (var die in board.Dices)
        {
            die.AddListener(RollOwnDie);
        }
    }

    /// <summary>The player information of a local seat (1 to 4), beside the board.</summary>
    public void PlayerInformationDialogue(int Index)
    {
        if (Element.Parent is not { } canvas || Panels.Open(World, canvas, ResourcePaths.PlayerInfo, "PlayerInfo") is not { } panel)
        {
            return;
        }

        World.Instances.Get<StackManager>()?.Push(panel);
        panel.GetComponent<PlayerInfo>()?.ShowAllPlayerinformation(Index);
    }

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

    public void SetLeft(int seatNumber, bool left)
    {
        switch (seatNumber)
        {
            case 1: IsPlayer1Left = left; break;
            case 2: IsPlayer2Left = left; break;
            case 3: IsPlayer3Left = left; break;
            case 4: IsPlayer4Left = left; break;
        }
    }

    public bool IsLeft(int seatNumber) => seatNumber switch
    {
        1 => IsPlayer1Left,
        2 => IsPlayer2Left,
        3 => IsPlayer3Left,
        4 => IsPlayer4Left,
        _ => false,
    };

    /// <summary>Two seats: odd turns are room seat 1's, even turns seat 2's.</summary>
    public void SetTurnByMasterClientTwo(int Turn, int LocalID)
    {
        if (Board is not { } board)
        {
            return;
        }

        board.Dices[0].Interactable = false;
        board.Dices[3].Interactable = false;
        int inTurn = Turn % 2 == 1 ? 1 : 2;
        if (IsLeft(inTurn == 1 ? 1 : 3))
        {
            GameLog.EndGameHere(World.Log);
        }
        else
        {
            board.PlayerTurn = inTurn == LocalID ? Player.Player1 : Player.Player3;
        }

        BeginTurn(board);
    }

    /// <summary>Four seats: room seat 1 opens the match, then the seats follow in order, skipping those who left.</summary>
    public void SetTurnByMasterClientFour(int Turn, int LocalID)
    {
        if (Board is not { } board)
        {
            return;
        }

        foreach (var die in board.Dices)
        {
            die.Interactable = false;
        }

        int seat;
        if (PreviousTurnIndex == 0)
        {
            PreviousTurnIndex = 1;
            seat = 1;
        }
        else
        {
            seat = GetCurrentTurn();
        }

        GlobalSeatInTurn = seat;
        board.PlayerTurn = StartOnlineGame.LocalSeat(seat, LocalID, 4);
        BeginTurn(board);
    }

    /// <summary>The next room seat after the one in turn, in the order 1, 2, 3, 4, 1, past those who left.</summary>
    public int GetCurrentTurn()
    {
        PreviousTurnIndex = NextTurnIndex;
        int candidate = NextTurnIndex % 4 + 1;
        for (int step = 0; step < 4 && IsLeft(candidate); step++)
        {
            candidate = candidate % 4 + 1;
        }

        NextTurnIndex = candidate;
        return candidate;
    }

    /// <summary>The own die: a boosted value, or chance with the six rule; sent to the room and applied when it comes back.</summary>
    public void RollOwnDie()
    {
        if (Board is not { } board || board.PlayerTurn != Player.Player1 || board.Roll != 0 || IsGameOver || Driver is not { } driver)
        {
            return;
        }

        // A waiting boost is the roll, and does not count towards the guaranteed six.
        int value = Boost?.TakeBoost() ?? CountThrow((World.Services.Get<DiceQueue>() ?? new DiceQueue(World.Random)).Roll(Player.Player1));
        Boost?.SetOFFResetDice();
        board.Dices[0].Interactable = false;
        driver.MakeTurn(value);
    }

    /// <summary>Counts one of the user's random throws: the fourth of the match is a six when none of the first four was.</summary>
    internal int CountThrow(int value)
    {
        TurnCount++;
        CheckingHighDice.Add(value);
        if (TurnCount == HighDiceThrow && !CheckingHighDice.Contains(MoveRules.Six))
        {
            CheckingHighDice.Clear();
            return MoveRules.Six;
        }

        return value;
    }

    public void RollDicePlayer1(int Dice) => Apply(Player.Player1, Dice);

    public void RollDicePlayer2(int Dice) => Apply(Player.Player2, Dice);

    public void RollDicePlayer3(int Dice) => Apply(Player.Player3, Dice);

    public void RollDicePlayer4(int Dice) => Apply(Player.Player4, Dice);

    /// <summary>Moves the named token of the seat in turn if the die allows it and no move was made with it yet.</summary>
    public void TryMoveToken(string name, int Index, bool IsDelayed) => Board?.TryMoveToken(name, Index, IsDelayed);

    /// <summary>The user tapped one of the tokens: in the own turn that choice goes to every device.</summary>
    internal void TapOwnToken(Element token)
    {
        if (Board is not { } board || board.PlayerTurn != Player.Player1 || token.Tag != Seats.Tag(Player.Player1)
            || token.GetComponent<TokenPlace>() is not { } place)
        {
            return;
        }

        Driver?.MoveToken(token.Name, place.Index);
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

    /// <summary>Ends the turn of the seat in turn at once.</summary>
    public void ForcefullyTurnChanged()
    {
        if (Board is not { } board)
        {
            return;
        }

        board.BonusRoll = false;
        board.RollTaken = false;
        board.RollUsed = true;
        board.MovableTokens.Clear();
        board.AfterRollUsed();
    }

    /// <summary>After a roll has been used: the same seat throws again, or this device's run of the turn ends.</summary>
    internal void ResetAllElement()
    {
        if (Board is not { } board)
        {
            return;
        }

        EndOfTurn(board);
        board.Roll = 0;
        board.BonusRoll = false;
        board.ClearTokenHighlights(board.MovableTokens);
        board.MovableTokens.Clear();
        board.RollTaken = false;
        board.RollUsed = false;
    }

    private void EndOfTurn(Gameplay board)
    {
        for (int step = 0; step < Seats.All.Length && board.IsOut(board.PlayerTurn); step++)
        {
            board.PlayerTurn = Seats.Next(board.PlayerTurn);
        }

        board.SwitchOffAllCollider();
        bool own = board.PlayerTurn == Player.Player1;
        if (own)
        {
            board.SwitchOnTurnCollider(Player.Player1);
        }

        if (board.BonusRoll)
        {
            board.Dices[0].Interactable = own;
            if (own)
            {
                Boost?.SetONResetDice();
            }

            Timer?.StartPlayerTimer(board.PlayerTurn);
            return;
        }

        Timer?.StopTimer(board.PlayerTurn);
        Driver?.FinishTurn();
    }

    private void Apply(Player seat, int dice)
    {
        if (Board is not { } board || IsGameOver || dice is < 1 or > MoveRules.Six)
        {
            return;
        }

        board.DieSource = new FixedDie(dice);
        board.RollDicePlayer(seat);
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

        World.Instances.Get<HelpIndicator>()?.ShowHelp(board.PlayerTurn);
        var sounds = World.Instances.Get<SoundsManager>();
        sounds?.PlayTurnChangedSound();
        sounds?.VibrateDevice();
    }

    private void Lay(Player[] seats)
    {
        SeatsInPlay = seats;
        GlobalSeatInTurn = 0;
        if (Board is not { } board)
        {
            return;
        }

        board.Seat(new Match.Match(MatchMode.Online, [.. Seats.All.Select(seat =>
            !seats.Contains(seat) ? SeatKind.Absent : seat == Player.Player1 ? SeatKind.You : SeatKind.Remote)]));
        foreach (var seat in Seats.All)
        {
            bool inPlay = seats.Contains(seat);
            board.SetOut(seat, !inPlay);
            board.ShowSeat(seat, inPlay);

            // No die is pressed before the room's first turn; time-outs count online only.
            board.Dices[(int)seat].Interactable = false;
            Element.Find("Content/TimeOutPanel/" + Seats.Tag(seat))?.SetActive(inPlay);
        }

        board.PlayerTurn = Player.Player1;
        board.SwitchOffAllCollider();
        Element.Find("Content/Undo")?.SetActive(false);
    }

    /// <summary>The die value that came over the network, handed to the roll.</summary>
    private sealed class FixedDie(int value) : IDieSource
    {
        public int Roll(Player seat) => value;
    }
}
