using Rollaroo.Engine;
using Rollaroo.Engine.Drawing;
using Rollaroo.Game.Board;
using Rollaroo.Game.Widgets;
using Rollaroo.Game.Match;
using Rollaroo.Game.Platform;
using Rollaroo.Game.Replays;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Online;

/// <summary>
/// The room side of an online match on the board: once the room is full every device numbers the
/// seats by join number and names them, and the room's master begins turn 1. Rolls, token choices and
/// time-outs go to every device, the sender's own included, in the one order the room received them,
/// and every device applies them in that order: so a turn that runs out is ended once for the room, by
/// the first time-out the room orders, and what the room orders after it is passed over everywhere.
/// Switched on by the main menu for online games only.
/// </summary>
public class StartOnlineGame : Component
{
    /// <summary>
    /// How long past a silent seat's deadline the master waits for that seat's own time-out before it sends one;
    /// longer by three of the room's round trips, so that a roll made in time is not overtaken on its way.
    /// </summary>
    public const double TimeOutGraceSeconds = 2;

    /// <summary>The master begins the next turn this long after every device finished the last.</summary>
    public const double NextTurnDelay = 1;

    /// <summary>Time the other devices get to publish their seat numbers before the seats are named.</summary>
    public const double SeatingDelay = 1;

    /// <summary>How much longer the seating waits for a seat number that has not come.</summary>
    public const double SeatingPatience = 10;

    /// <summary>The join numbers of the room's players, in order, as numbered for this match.</summary>
    public readonly List<int> PlayerNumbering = [];

    /// <summary>This device's room seat number, 1 to 4; 0 until numbered.</summary>
    public int OwnSeatNumber { get; private set; }

    /// <summary>Join numbers of the players that finished the current turn.</summary>
    public readonly HashSet<int> FinishedPlayers = [];

    /// <summary>The last turn counter this device heard from the room.</summary>
    public int CurrentTurn { get; private set; }

    /// <summary>Every draw of the room this device heard of, and the seed's hash the room published before the first.</summary>
    public DiceLedger Ledger { get; } = new();

    /// <summary>What the check of the room's revealed seed found; null until the room reveals it.</summary>
    public DiceCheck? DiceCheck { get; private set; }

    /// <summary>The room revealed its seed and this device has drawn every roll again from it.</summary>
    public event Action<DiceCheck>? DiceChecked;

    /// <summary>The room began a turn (its counter) and the board presents it: every device has played out the one before, and nothing of this one is applied yet.</summary>
    public event Action<int>? RoomTurnBegan;

    private IRoomService? _service;
    private bool _numbered;
    private bool _turnCompleted;

    // The match log was dumped once already: a board that differs once differs at every turn after.
    private bool _boardDumped;
    private readonly Queue<PendingMove> _pendingMoves = new();

    // The turn as the room ordered it: the rolls and token choices taken, and whether its time-out came.
    private int _turnSteps;
    private bool _turnTimedOut;
    private int _timeOutSentAtStep = -1;
    private int _moveSentAtStep = -1;

    // The room's round trip as this device last saw its own events come back: it jumps up at once and settles slowly.
    private double _roomLatency;
    private double _sentAt = -1;

    // Players out of the match by their third time-out: the end of a turn no longer waits for them.
    private readonly HashSet<int> _timedOut = [];
    private Routine? _seating;

    // The wait before the next turn begins and the turn it follows; the last turn after which this device began one.
    private Routine? _nextTurn;
    private int _nextTurnAfter = -1;
    private int _nextTurnBegunAfter = -1;

    /// <summary>Every seat is numbered and the match begins: the user's own seat is named and pictured by the front end.</summary>
    public event Action? OwnSeated;

    /// <summary>
    /// An opponent's seat as this device sees it, the nickname they go by, the key of their record and their room
    /// seat number: the front end names the seat at once and fills it from the record when it arrives.
    /// </summary>
    public event Action<Player, string, string, int>? OpponentSeated;

    private MultiplayerManager? Multiplayer => World.Instances.Get<MultiplayerManager>();

    private IRoomService? Service => _service ??= Multiplayer?.Service;

    protected override void Start() => World.Instances.Register(this);

    protected override void OnEnable()
    {
        if (GetComponent<FinishLine>() is { } collector)
        {
            collector.HomeChosen += LeaveForHome;
        }

        if (Service is { } service)
        {
            service.PlayerEntered += OnPlayerEntered;
            service.RoomPropertiesChanged += OnRoomPropertiesChanged;
            service.EventReceived += OnEventReceived;
            service.MasterChanged += OnMasterChanged;
        }
    }

    protected override void OnDisable()
    {
        if (GetComponent<FinishLine>() is { } collector)
        {
            collector.HomeChosen -= LeaveForHome;
        }

        if (_service is { } service)
        {
            service.PlayerEntered -= OnPlayerEntered;
            service.RoomPropertiesChanged -= OnRoomPropertiesChanged;
            service.EventReceived -= OnEventReceived;
            service.MasterChanged -= OnMasterChanged;
        }
    }

    /// <summary>Numbers the seats when the room has just become full and no turn has begun; only once per match.</summary>
    public void CheckRoomFull()
    {
        if (!IsActiveAndEnabled || _numbered || Service?.Room is not { } room || Multiplayer is not { } multiplayer)
        {
            return;
        }

        if (room.PlayerCount == multiplayer.RoomPlayer && room.IntProperty(RoomKeys.TurnKey) == 0)
        {
            NumberSeats();
        }
    }

    /// <summary>The own seat number is the rank of the own join number among everybody's; published as "PlayerNumber".</summary>
    public void NumberSeats()
    {
        if (Service?.Room is not { } room)
        {
            return;
        }

        _numbered = true;
        _timedOut.Clear();
        _nextTurn?.Stop();
        _nextTurnAfter = _nextTurnBegunAfter = -1;
        Ledger.Begin(room.Name, SeedHash(room));
        DiceCheck = null;
        PlayerNumbering.Clear();
        PlayerNumbering.AddRange(room.Players.Select(p => p.JoinNumber));
        PlayerNumbering.Sort();
        OwnSeatNumber = PlayerNumbering.IndexOf(room.LocalJoinNumber) + 1;
        GameLog.SeatNumbered(World.Log, OwnSeatNumber, PlayerNumbering.Count, string.Join(",", PlayerNumbering));
        Service.SetPlayerProperties(new Dictionary<string, RoomValue> { [RoomKeys.PlayerNumberKey] = RoomValue.Of(OwnSeatNumber) });
        Online?.SeatRoom(OwnSeatNumber);
        _seating = StartRoutine(PlayerSittingArrangement());
    }

    /// <summary>Waits for the others' seat numbers, names every seat, and starts the match.</summary>
    public IEnumerator<Wait> PlayerSittingArrangement()
    {
        yield return Wait.Seconds(SeatingDelay);
        double giveUp = World.Time + SeatingPatience;
        yield return Wait.Until(() => EveryoneNumbered() || World.Time >= giveUp);
        if (Service?.Room is not { } room || Multiplayer is not { } multiplayer)
        {
            yield break;
        }

        OwnSeated?.Invoke();

        foreach (var other in room.Others)
        {
            if (other.IntProperty(RoomKeys.PlayerNumberKey) is null && SeatOf(other) is { } ranked)
            {
                GameLog.SeatByJoinNumber(World.Log, other.JoinNumber, ranked);
            }

            if (SeatOf(other) is not { } number || number < 1 || number > multiplayer.RoomPlayer)
            {
                GameLog.SeatUnknown(World.Log, other.JoinNumber);
                continue;
            }

            OpponentSeated?.Invoke(LocalSeat(number, OwnSeatNumber, multiplayer.RoomPlayer), other.NickName, other.StringProperty(RoomKeys.InfoKey) ?? "", number);
        }

        multiplayer.MatchStarted();
        StartTurn();
    }

    /// <summary>On the room's master only: the next turn begins, with the server's time of its start.</summary>
    public void StartTurn()
    {
        if (Service?.Room is not { IsMaster: true } room)
        {
            return;
        }

        var turn = new Dictionary<string, RoomValue>
        {
            [RoomKeys.TurnKey] = RoomValue.Of(room.IntProperty(RoomKeys.TurnKey) + 1),
            [RoomKeys.TurnStartKey] = RoomValue.Of(Service.ServerTime),
        };

        // The board as the turn begins: a device that comes back takes the match up from it.
        if (GetComponent<Gameplay>() is { } board && Multiplayer is { } multiplayer && OwnSeatNumber > 0)
        {
            turn[RoomKeys.BoardKey] = RoomValue.Of(BoardPosition.Serialize(board.Match.Position(), OwnSeatNumber, multiplayer.RoomPlayer));
            if (Online is { } online)
            {
                turn[RoomKeys.DiceCountsKey] = RoomValue.Of(online.Allowance.Serialize(s => LocalSeat(s, OwnSeatNumber, multiplayer.RoomPlayer), multiplayer.RoomPlayer));
            }
        }

        Service.SetRoomProperties(turn);
    }

    /// <summary>
    /// Leaves the room, keeping the place for a possible return once the match is over; a user who quits a running
    /// match, or a room still waiting for its players, leaves it for good, so the seat is free at once.
    /// </summary>
    public void EndGame()
    {
        GameLog.EndGame(World.Log);
        _seating?.Stop();
        if (Service?.Room is null)
        {
            // Already out (the connection went): what leaving leads to happens now, and no way back in is tried any more.
            Multiplayer?.StopRejoining();
            Multiplayer?.OnLeftRoom();
            return;
        }

        // A player who quits a running match is gone for good: the others see the seat left at once, not reconnecting.
        bool forGood = Multiplayer is { Session: OnlineSession.QuittingWhileWaiting } or { IsGameRunning: true };
        Service.LeaveRoom(willComeBack: !forGood);
    }

    /// <summary>
    /// The match is decided for the records: the server is told its winner (the room's result is counted there, from
    /// what the devices still in the room report).
    /// </summary>
    public void ReportWinner(Player winner)
    {
        if (Service is not { } service || Multiplayer is not { } multiplayer || OwnSeatNumber == 0)
        {
            return;
        }

        int seatNumber = BoardPosition.RoomSeat(winner, OwnSeatNumber, multiplayer.RoomPlayer);
        if (seatNumber == 0 || seatNumber > PlayerNumbering.Count)
        {
            return;
        }

        GameLog.ResultReported(World.Log, PlayerNumbering[seatNumber - 1]);
        service.ReportResult([PlayerNumbering[seatNumber - 1]]);
    }

    // The result screen's "Home": the room is left first, and this code room is not to be joined again.
    private void LeaveForHome()
    {
        if (Multiplayer is { } multiplayer)
        {
            multiplayer.ManuallyCreatedRoom = "";
        }

        EndGame();
    }

    /// <summary>
    /// Where the player of room seat <paramref name="seatNumber"/> sits on the board of the device whose
    /// own seat number is <paramref name="ownSeatNumber"/>: everybody sees themselves at the bottom left.
    /// </summary>
    public static Player LocalSeat(int seatNumber, int ownSeatNumber, int seats) =>
        seats == 2
            ? seatNumber == ownSeatNumber ? Player.Player1 : Player.Player3
            : (Player)(((seatNumber - ownSeatNumber) % 4 + 4) % 4);

    /// <summary>
    /// The room seat of a player: its "PlayerNumber", or while it has set none, the rank of its join number in this
    /// match's numbering, the one number the server would let it set; null for a player the numbering does not hold.
    /// </summary>
    public int? SeatOf(RoomMember member) =>
        member.IntProperty(RoomKeys.PlayerNumberKey) is { } number ? number
        : PlayerNumbering.IndexOf(member.JoinNumber) is >= 0 and var rank ? rank + 1
        : null;

    private bool EveryoneNumbered() =>
        Service?.Room is not { } room || room.Others.All(p => p.IntProperty(RoomKeys.PlayerNumberKey) is not null);

    private void OnPlayerEntered(RoomMember member) => CheckRoomFull();

    private void OnRoomPropertiesChanged(IReadOnlyDictionary<string, RoomValue> changed)
    {
        if (changed.TryGetValue(DiceNames.SeedKey, out var seed) && seed.Bytes is { } revealed)
        {
            CheckDice(revealed);
        }

        if (!changed.TryGetValue(RoomKeys.TurnKey, out var turn) || turn.Int is not { } counter)
        {
            return;
        }

        // A device that had not played the turn before out was away from it: it takes the board up as the room has it.
        bool behind = CurrentTurn > 0 && Service?.Room is { } room && !FinishedPlayers.Contains(room.LocalJoinNumber)
            && !(GetComponent<Gameplay>()?.Match.IsOver ?? true);
        if (behind && changed.TryGetValue(RoomKeys.BoardKey, out var board) && board.Bytes is { } position)
        {
            TakeUpBoard(position, changed.TryGetValue(RoomKeys.DiceCountsKey, out var counts) ? counts.Bytes : null);
        }
        else if (changed.TryGetValue(RoomKeys.BoardKey, out var roomBoard) && roomBoard.Bytes is { } roomPosition)
        {
            CompareBoard(roomPosition, counter);
        }

        BeginRoomTurn(counter);
    }

    /// <summary>
    /// Back in the room after a lost connection: the board is taken up from the room's board of the turn in play, and
    /// the turn begins again here; the room's cached events, which follow the join, replay what the turn has had so far.
    /// </summary>
    public void TakeUpMatch()
    {
        if (Service?.Room is not { } room || Multiplayer is not { } multiplayer)
        {
            return;
        }

        if (room.Properties.TryGetValue(RoomKeys.BoardKey, out var board) && board.Bytes is { } position)
        {
            TakeUpBoard(position, room.Properties.TryGetValue(RoomKeys.DiceCountsKey, out var counts) ? counts.Bytes : null);
        }

        Ledger.KnowHash(room.Name, SeedHash(room));

        // Seats whose players went for good while this device was away.
        var match = GetComponent<Gameplay>()!.Match;
        for (int seat = 1; seat <= multiplayer.RoomPlayer; seat++)
        {
            var local = LocalSeat(seat, OwnSeatNumber, multiplayer.RoomPlayer);
            var member = room.Players.FirstOrDefault(p => SeatOf(p) == seat);
            if (seat == OwnSeatNumber || match[local].Kind == SeatKind.Absent)
            {
                continue;
            }

            if (member is null)
            {
                multiplayer.SeatGone(seat);
            }
            else if (match[local].Left)
            {
                multiplayer.CountDeparture(member);
            }
            else
            {
                Online?.SetAway(seat, member.IsInactive);
            }
        }

        _turnCompleted = false;
        BeginRoomTurn(room.IntProperty(RoomKeys.TurnKey));
    }

    /// <summary>
    /// The room's board as the turn begins against this device's, which has played every turn before: where a token
    /// of a seat still playing stands apart, or another seat is in turn, the match log so far is dumped to the data
    /// folder and the log and a toast say so, once a match.
    /// </summary>
    private void CompareBoard(byte[] roomPosition, int counter)
    {
        if (_boardDumped || CurrentTurn == 0 || Multiplayer is not { } multiplayer || GetComponent<Gameplay>() is not { Match: { IsOver: false } match })
        {
            return;
        }

        MatchPosition room;
        try
        {
            room = BoardPosition.Deserialize(roomPosition, OwnSeatNumber, multiplayer.RoomPlayer);
        }
        catch (Payloads.PayloadException)
        {
            return;
        }

        var own = match.Position();
        bool differs = room.Turn != own.Turn || Seats.All.Any(seat => !room.Left.Contains(seat) && !own.Left.Contains(seat)
            && Enumerable.Range(1, Seats.TokensPerSeat).Any(n => room.TokenIndex(seat, n) != own.TokenIndex(seat, n)));
        if (!differs || GetComponent<MatchRecording>()?.Dump() is not { } file)
        {
            return;
        }

        _boardDumped = true;
        ReplayLog.BoardDiffers(World.Log, counter, file);
        World.Instances.Get<PanelStack>()?.ShowToast("This board differs from the room's: its match log is in " + file);
    }

    private void TakeUpBoard(byte[] position, byte[]? diceCounts)
    {
        if (Multiplayer is not { } multiplayer || Online is not { } online)
        {
            return;
        }

        // The seats' boosts and throws as the room counted them: the rolls this device missed count too.
        if (diceCounts is not null
            && DiceAllowance.Deserialize(diceCounts, s => LocalSeat(s, OwnSeatNumber, multiplayer.RoomPlayer), multiplayer.RoomPlayer) is { } allowance)
        {
            online.Allowance = allowance;
        }

        try
        {
            if (!online.TakeUp(BoardPosition.Deserialize(position, OwnSeatNumber, multiplayer.RoomPlayer)))
            {
                GameLog.BoardRefused(World.Log, "it is not a position of this match");
            }
        }
        catch (Payloads.PayloadException e)
        {
            GameLog.BoardRefused(World.Log, "it does not decode: " + e.Message);
        }
    }

    private void BeginRoomTurn(int counter)
    {
        CurrentTurn = counter;
        FinishedPlayers.Clear();
        // Every device played the turn before out before the master began this one: nothing of it is left.
        _pendingMoves.Clear();
        _turnCompleted = false;
        _turnSteps = 0;
        _turnTimedOut = false;
        _timeOutSentAtStep = -1;
        _moveSentAtStep = -1;
        GameLog.TurnBegins(World.Log, counter);

        // The first turn has begun: the waiting panels go.
        World.Instances.Require<PanelStack>().CloseTop("RoomCode", "Waiting");

        Online?.BeginRoomTurn(counter);
        RoomTurnBegan?.Invoke(counter);
    }

    /// <summary>Asks the room for the own roll of this kind; every device, this one too, applies it when the room hands it out.</summary>
    public void MakeTurn(DieKind kind)
    {
        if (Service?.Room is not { } room || !MayMove(room))
        {
            return;
        }

        var nonces = World.Services.Get<IRollNonces>() ?? new SystemRollNonces();
        int index = Ledger.Draws.Count == 0 ? 0 : Ledger.Draws.Max(d => d.Index) + 1;
        var nonce = nonces.Next(new RollAsk(room.Name, index, kind));
        Service.RollDie(kind, nonce, new Dictionary<string, RoomValue> { [RoomKeys.TurnContentKey] = RoomValue.Of(room.IntProperty(RoomKeys.TurnKey)) });
    }

    /// <summary>The own match is over: the room is asked to reveal its seed, which it does once everybody asked.</summary>
    public void RevealDice() => Service?.RevealDice();

    private void CheckDice(byte[] seed)
    {
        if (DiceCheck is not null || !_numbered)
        {
            return;
        }

        DiceCheck = Ledger.Check(seed);
        GameLog.DiceChecked(World.Log, Ledger.Draws.Count, DiceCheck.Text);
        DiceChecked?.Invoke(DiceCheck);
    }

    private static byte[]? SeedHash(RoomView room) =>
        room.Properties.TryGetValue(DiceNames.SeedHashKey, out var hash) ? hash.Bytes : null;

    /// <summary>Sends the token the user tapped, with its path index on this board.</summary>
    public void MoveToken(string tokenName, int tokenIndex) => Send(RoomKeys.TokenCode, new Payloads.Token(tokenName, tokenIndex).Serialize());

    /// <summary>A roll or a choice of this device is on its way through the room: its time is not running out meanwhile.</summary>
    public bool AwaitsOwnMove => _moveSentAtStep == _turnSteps;

    /// <summary>
    /// The turn timer ran out on this device. The device of the seat in turn says so at once; the master says so
    /// for a seat that stays silent, a grace later. Nobody ends the turn here: every device ends it when the room
    /// hands the time-out back, unless a roll or a choice the room took first made it stale.
    /// </summary>
    public void TimeRanOut(bool ownSeat, double overBy)
    {
        if (Service?.Room is not { } room || GetComponent<Gameplay>() is not { } board || CurrentTurn == 0
            || (!ownSeat && !(room.IsMaster && overBy >= TimeOutGraceSeconds + 3 * _roomLatency)))
        {
            return;
        }

        // Decided once per step, and only while the board waits on the seat in turn (not while it walks a token).
        if (_turnTimedOut || _timeOutSentAtStep == _turnSteps || _pendingMoves.Count > 0 || board.RollTaken
            || FinishedPlayers.Contains(room.LocalJoinNumber))
        {
            return;
        }

        _timeOutSentAtStep = _turnSteps;
        GameLog.TimeOutSent(World.Log, CurrentTurn, _turnSteps);
        _sentAt = World.Time;
        Service.RaiseEventToAll(RoomKeys.TimeOutCode, new Dictionary<string, RoomValue>
        {
            [RoomKeys.TurnContentKey] = RoomValue.Of(CurrentTurn),
            [RoomKeys.StepContentKey] = RoomValue.Of(_turnSteps),
        }, addToCache: true);
    }

    /// <summary>Tells the room this device's run of the turn is over.</summary>
    public void FinishTurn() => Send(RoomKeys.FinishedCode, null);

    /// <summary>
    /// Every device has finished the turn: the master begins the next one shortly. One wait for it at a time: a device
    /// told it is the master meanwhile (its master went) waits out the wait it has, and begins the next turn once.
    /// </summary>
    public void OnEndTurn()
    {
        if (_nextTurn is { IsRunning: true } && _nextTurnAfter == CurrentTurn)
        {
            return;
        }

        _nextTurn?.Stop();
        _nextTurnAfter = CurrentTurn;
        _nextTurn = StartRoutine(NextTurn(CurrentTurn));
    }

    // Begins the turn after this one, unless somebody began it meanwhile or this device has begun it already.
    private IEnumerator<Wait> NextTurn(int finishedTurn)
    {
        yield return Wait.Seconds(NextTurnDelay);
        if (CurrentTurn == finishedTurn && _turnCompleted && _nextTurnBegunAfter != finishedTurn && Service?.Room is { IsMaster: true })
        {
            _nextTurnBegunAfter = finishedTurn;
            StartTurn();
        }
    }

    private OnlineGamePlay? Online => GetComponent<OnlineGamePlay>();

    private void Send(byte code, byte[]? move)
    {
        if (Service?.Room is not { } room)
        {
            return;
        }

        if (FinishedPlayers.Contains(room.LocalJoinNumber))
        {
            GameLog.TurnAlreadyFinished(World.Log);
            return;
        }

        var content = new Dictionary<string, RoomValue>
        {
            [RoomKeys.TurnContentKey] = RoomValue.Of(room.IntProperty(RoomKeys.TurnKey)),
            [RoomKeys.MoveContentKey] = RoomValue.Of(move),
        };
        if (code != RoomKeys.FinishedCode)
        {
            if (MayMove(room))
            {
                Service.RaiseEventToAll(code, content, addToCache: true);
            }

            return;
        }

        Service.RaiseEvent(code, content, addToCache: true);
        Service.SetRoomProperties(new Dictionary<string, RoomValue>
        {
            [RoomKeys.FinishedTurnKey + room.LocalJoinNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)] = RoomValue.Of(CurrentTurn),
        });
        Receive(room.LocalJoinNumber, code, content);
    }

    // A roll or a choice counts where the room puts it among the time-outs: this device waits for it too, and sends
    // no second one before the first has come back.
    private bool MayMove(RoomView room)
    {
        if (FinishedPlayers.Contains(room.LocalJoinNumber))
        {
            GameLog.TurnAlreadyFinished(World.Log);
            return false;
        }

        if (_moveSentAtStep == _turnSteps)
        {
            return false;
        }

        _moveSentAtStep = _turnSteps;
        _sentAt = World.Time;
        return true;
    }

    // A master that went between the end of a turn and the start of the next leaves that start to its heir.
    private void OnMasterChanged(RoomMember master)
    {
        if (master.IsLocal && _turnCompleted)
        {
            OnEndTurn();
        }
    }

    private void OnEventReceived(RoomEvent roomEvent) => Receive(roomEvent.Sender, roomEvent.Code, roomEvent.Content);

    private void Receive(int sender, byte code, IReadOnlyDictionary<string, RoomValue> content)
    {
        if (Service?.Room is not { } room || Online is not { } online)
        {
            return;
        }

        int turn = content.TryGetValue(RoomKeys.TurnContentKey, out var t) && t.Int is { } n ? n : -1;
        GameLog.EventHandled(World.Log, code, turn, sender);
        if (sender == room.LocalJoinNumber && code != RoomKeys.FinishedCode && _sentAt >= 0)
        {
            double roundTrip = World.Time - _sentAt;
            _roomLatency = Math.Max(roundTrip, _roomLatency * 0.8 + roundTrip * 0.2);
            _sentAt = -1;
        }

        var draw = code == RoomKeys.DiceCode ? Draw(sender, content) : null;
        if (draw is not null)
        {
            Ledger.Add(draw);
        }

        switch (code)
        {
            case RoomKeys.DiceCode or RoomKeys.TokenCode:
                if (turn != CurrentTurn)
                {
                    GameLog.EventPassedOver(World.Log, code, sender, "not of the turn in play");
                    return;
                }

                if (_turnTimedOut)
                {
                    GameLog.EventPassedOver(World.Log, code, sender, "after the turn's time-out");
                    return;
                }

                if (!IsInTurn(sender, room))
                {
                    GameLog.EventDropped(World.Log, code, sender, "the sender is not the player in turn");
                    return;
                }

                if (code == RoomKeys.DiceCode)
                {
                    if (draw is null)
                    {
                        GameLog.EventDropped(World.Log, code, sender, "not a draw of the room");
                        return;
                    }

                    _pendingMoves.Enqueue(new PendingMove(sender, draw.Roll, draw.Kind, null, false));
                    _turnSteps++;
                    ApplyPendingMoves();
                    break;
                }

                if (!content.TryGetValue(RoomKeys.MoveContentKey, out var move) || move.Bytes is not { } bytes)
                {
                    GameLog.EventDropped(World.Log, code, sender, "no payload");
                    return;
                }

                try
                {
                    _pendingMoves.Enqueue(new PendingMove(sender, 0, DieKind.Plain, Payloads.Token.Deserialize(bytes), false));
                    _turnSteps++;
                }
                catch (Payloads.PayloadException e)
                {
                    GameLog.EventDropped(World.Log, code, sender, e.Message);
                }

                ApplyPendingMoves();
                break;
            case RoomKeys.TimeOutCode:
                TakeTimeOut(sender, turn, content, room, online);
                break;
            case RoomKeys.FinishedCode:
                if (turn == CurrentTurn)
                {
                    FinishedPlayers.Add(sender);
                }

                CheckTurnCompleted();
                break;
        }
    }

    /// <summary>
    /// The turn is complete once every active player has finished it. A dropped player's device is out
    /// of the match (it never plays on), so its held place does not hold the others up.
    /// </summary>
    public void CheckTurnCompleted()
    {
        if (Service?.Room is not { } room || CurrentTurn == 0 || _turnCompleted)
        {
            return;
        }

        if (room.Players.Where(p => !p.IsInactive && !_timedOut.Contains(p.JoinNumber)).All(p => FinishedPlayers.Contains(p.JoinNumber)))
        {
            _turnCompleted = true;
            OnEndTurn();
        }
    }

    // The first time-out the room orders for the turn ends it, unless it was decided before the last roll or
    // choice the room took (then that one came in time). Only the seat in turn and the master may call one.
    private void TakeTimeOut(int sender, int turn, IReadOnlyDictionary<string, RoomValue> content, RoomView room, OnlineGamePlay online)
    {
        int step = content.TryGetValue(RoomKeys.StepContentKey, out var s) && s.Int is { } n ? n : -1;
        string? passedOver = turn != CurrentTurn ? "not of the turn in play"
            : _turnTimedOut ? "the turn timed out already"
            : step != _turnSteps ? "decided before the room's last move of the turn"
            : null;
        if (passedOver is not null)
        {
            GameLog.EventPassedOver(World.Log, RoomKeys.TimeOutCode, sender, passedOver);
            return;
        }

        if (sender != room.MasterJoinNumber && !IsInTurn(sender, room))
        {
            GameLog.EventDropped(World.Log, RoomKeys.TimeOutCode, sender, "the sender is neither the player in turn nor the master");
            return;
        }

        _turnTimedOut = true;
        _pendingMoves.Enqueue(new PendingMove(sender, 0, DieKind.Plain, null, true));
        ApplyPendingMoves();
    }

    /// <summary>Another seat's third time-out: it is out of the match on this device, as if its player had left.</summary>
    public void SeatTimedOut(Player seat)
    {
        if (Service?.Room is not { } room || Multiplayer is not { } multiplayer)
        {
            return;
        }

        foreach (var other in room.Others)
        {
            if (SeatOf(other) is { } number && LocalSeat(number, OwnSeatNumber, multiplayer.RoomPlayer) == seat)
            {
                _timedOut.Add(other.JoinNumber);
                multiplayer.CountDeparture(other);
                CheckTurnCompleted();
                return;
            }
        }
    }

    // Only the player of the seat this room turn presents rolls and chooses; anybody else's dice or token is ignored.
    private bool IsInTurn(int sender, RoomView room)
    {
        int? senderSeat = sender == room.LocalJoinNumber ? OwnSeatNumber : room.Player(sender) is { } member ? SeatOf(member) : null;
        return senderSeat is { } seat && GetComponent<Gameplay>() is { } board && Multiplayer is { } multiplayer
            && LocalSeat(seat, OwnSeatNumber, multiplayer.RoomPlayer) == board.PlayerTurn;
    }

    protected override void Update()
    {
        ApplyPendingMoves();
        WatchConnection();
    }

    /// <summary>The reconnect panel is shown.</summary>
    private bool _reconnectShown;

    public Element? Connecting;

    // A code room still waiting for its players survives a lost connection: offer to join it again. A running
    // match is being got back into by itself meanwhile: the panel says so over the board.
    private void WatchConnection()
    {
        if (Service is not { } service || Multiplayer is not { } multiplayer)
        {
            return;
        }

        if (service.IsConnected && _reconnectShown)
        {
            DestroyReconnectObject();
        }
        else if (!service.IsConnected && !_reconnectShown
                 && (multiplayer.IsRejoining || (!service.IsConnecting && !multiplayer.IsGameRunning && multiplayer.ManuallyCreatedRoom.Length > 0)))
        {
            GenerateReconnectObject();
        }
    }

    public void GenerateReconnectObject()
    {
        if (Element.Parent is not { } canvas || Panels.Open(World, canvas, ResourcePaths.Connecting, "Connecting") is not { } panel)
        {
            return;
        }

        panel.Find("Content/Reconnect")?.GetComponent<Button>()?.AddListener(ReconnectToTheServer);
        if (Multiplayer is { IsRejoining: true } && panel.Find("Content/Hint")?.GetComponent<Text>() is { } hint)
        {
            hint.Value = RejoiningHint;
        }

        Connecting = panel;
        _reconnectShown = true;
        World.Instances.Require<PanelStack>().Push(panel);
    }

    /// <summary>What the reconnect panel says while the device gets back into its running match.</summary>
    public const string RejoiningHint = "Reconnecting... your seat is kept for a minute.";

    public void DestroyReconnectObject()
    {
        if (World.Instances.Require<PanelStack>().CloseTop("Connecting"))
        {
            _reconnectShown = false;
        }
    }

    /// <summary>The reconnect panel's button: connect again; once connected the code room is joined again.</summary>
    public void ReconnectToTheServer()
    {
        World.Instances.Require<PanelStack>().ShowToast("Reconnecting...");
        Service?.Reconnect();
    }

    // The devices draw at their own pace: a bonus roll can arrive while this board still walks the
    // token of the roll before. Rolls, token choices and the time-out wait here, in order, until the
    // board has used the roll before them.
    private void ApplyPendingMoves()
    {
        while (_pendingMoves.TryPeek(out var next) && Online is { } online && GetComponent<Gameplay>() is { } board)
        {
            if (next.TimeOut)
            {
                if (board.RollTaken)
                {
                    return;
                }

                // A turn this device has already played out (its last move gave no bonus) has nothing left to end.
                if (Service?.Room is { } room && !FinishedPlayers.Contains(room.LocalJoinNumber))
                {
                    GetComponent<OnlineTimer>()?.EndTurnByTimeOut();
                }
            }
            else if (next.Token is { } token)
            {
                Refused(RoomKeys.TokenCode, next.Sender, online.ApplyChoice(token.TokenName));
            }
            else if (!board.RollTaken)
            {
                // A roll while the roll before waits for its choice is the match's to refuse: it must not hold up what follows.
                if (online.Allowance.Refusal(board.PlayerTurn, next.Kind) is { } notAllowed)
                {
                    GameLog.EventDropped(World.Log, RoomKeys.DiceCode, next.Sender, notAllowed);
                }
                else
                {
                    Refused(RoomKeys.DiceCode, next.Sender, online.ApplyRoll(next.Dice, next.Kind));
                }
            }
            else
            {
                return;
            }

            _pendingMoves.Dequeue();
        }
    }

    // A roll, a token choice or the turn's time-out as the room ordered it, with the join number of its sender.
    private sealed record PendingMove(int Sender, int Dice, DieKind Kind, Payloads.Token? Token, bool TimeOut);

    // The draw a dice event carries, as the room wrote it; null for one that is not (a client's own, of an older game).
    private static RoomDraw? Draw(int sender, IReadOnlyDictionary<string, RoomValue> content) =>
        Int(content, DiceNames.IndexKey) is { } index and >= 0 && Int(content, DiceNames.KindKey) is { } kind && DiceDraw.IsKnown((DieKind)kind)
        && Int(content, DiceNames.RollKey) is { } roll and >= 1 and <= MoveRules.Six
        && content.TryGetValue(DiceNames.NonceKey, out var nonce) && nonce.Bytes is { } bytes
            ? new RoomDraw(index, sender, (DieKind)kind, bytes, roll)
            : null;

    private static int? Int(IReadOnlyDictionary<string, RoomValue> content, string key) =>
        content.TryGetValue(key, out var value) ? value.Int : null;

    // The match is the referee of what the room hands out: a move it refuses changes nothing here.
    private void Refused(byte code, int sender, MatchRefusal refusal)
    {
        if (refusal != MatchRefusal.None)
        {
            GameLog.EventDropped(World.Log, code, sender, "the match refused it: " + refusal);
        }
    }
}
