using Rollaroo.Engine;
using Rollaroo.Engine.Elements;
using Rollaroo.Engine.Routines;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Platform;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Online;

/// <summary>
/// The room side of an online match on the board: once the room is full every device numbers the
/// seats by join number and names them, and the room's master begins turn 1. Switched on by the main
/// menu for online games only.
/// </summary>
public class StartOnlineGame : Component
{
    public const string PlayerNumberKey = "PlayerNumber";
    public const string TurnKey = "Turn";
    public const string TurnStartKey = "TStart";

    /// <summary>Time the other devices get to publish their seat numbers before the seats are named.</summary>
    public const double SeatingDelay = 1;

    /// <summary>How much longer the seating waits for a seat number that has not come.</summary>
    public const double SeatingPatience = 10;

    public static StartOnlineGame? Instance
    {
        get => World.Current.Instances.Get<StartOnlineGame>();
        set => World.Current.Instances.Set(value);
    }

    /// <summary>The join numbers of the room's players, in order, as numbered for this match.</summary>
    public readonly List<int> PlayerNumbering = [];

    /// <summary>This device's room seat number, 1 to 4; 0 until numbered.</summary>
    public int OwnSeatNumber { get; private set; }

    private IRoomService? _service;
    private bool _numbered;
    private Routine? _seating;

    private MultiplayerManager? Multiplayer => World.Instances.Get<MultiplayerManager>();

    private IRoomService? Service => _service ??= Multiplayer?.Service;

    protected override void Start() => World.Instances.Register(this);

    protected override void OnEnable()
    {
        if (Service is { } service)
        {
            service.PlayerEntered += OnPlayerEntered;
            service.RoomPropertiesChanged += OnRoomPropertiesChanged;
        }
    }

    protected override void OnDisable()
    {
        if (_service is { } service)
        {
            service.PlayerEntered -= OnPlayerEntered;
            service.RoomPropertiesChanged -= OnRoomPropertiesChanged;
        }
    }

    /// <summary>Numbers the seats when the room has just become full and no turn has begun; only once per match.</summary>
    public void CheckRoomFull()
    {
        if (!IsActiveAndEnabled || _numbered || Service?.Room is not { } room || Multiplayer is not { } multiplayer)
        {
            return;
        }

        if (room.PlayerCount == multiplayer.RoomPlayer && room.IntProperty(TurnKey) == 0)
        {
            RefreshUIViews();
        }
    }

    /// <summary>The own seat number is the rank of the own join number among everybody's; published as "PlayerNumber".</summary>
    public void RefreshUIViews()
    {
        if (Service?.Room is not { } room)
        {
            return;
        }

        _numbered = true;
        PlayerNumbering.Clear();
        PlayerNumbering.AddRange(room.Players.Select(p => p.JoinNumber));
        PlayerNumbering.Sort();
        OwnSeatNumber = PlayerNumbering.IndexOf(room.LocalJoinNumber) + 1;
        GameLog.SeatNumbered(World.Log, OwnSeatNumber, PlayerNumbering.Count, string.Join(",", PlayerNumbering));
        Service.SetPlayerProperties(new Dictionary<string, RoomValue> { [PlayerNumberKey] = RoomValue.Of(OwnSeatNumber) });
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

        var main = World.Instances.Get<MainScreen>();
        main?.WriteSeatName(Player.Player1, World.Instances.Get<StackManager>()?.UserName is { Length: > 0 } own ? own : "You");
        foreach (var other in room.Others)
        {
            if (other.IntProperty(PlayerNumberKey) is not { } number || number is < 1 or > 4)
            {
                GameLog.SeatUnknown(World.Log, other.JoinNumber);
                continue;
            }

            main?.WriteSeatName(LocalSeat(number, OwnSeatNumber, multiplayer.RoomPlayer), other.NickName);
        }

        multiplayer.JoinedButNotStart = false;
        multiplayer.IsGameRunning = true;
        StartTurn();
    }

    /// <summary>On the room's master only: the next turn begins, with the server's time of its start.</summary>
    public void StartTurn()
    {
        if (Service?.Room is not { IsMaster: true } room)
        {
            return;
        }

        Service.SetRoomProperties(new Dictionary<string, RoomValue>
        {
            [TurnKey] = RoomValue.Of(room.IntProperty(TurnKey) + 1),
            [TurnStartKey] = RoomValue.Of(Service.ServerTime),
        });
    }

    /// <summary>
    /// Leaves the room, keeping the place for a possible return; a user who quits a room still waiting
    /// for its players leaves it for good, so the seat is free at once for somebody else.
    /// </summary>
    public void EndGame()
    {
        GameLog.EndGame(World.Log);
        _seating?.Stop();
        if (Service?.Room is null)
        {
            // Already out (the connection went): what leaving leads to happens now.
            Multiplayer?.OnLeftRoom();
            return;
        }

        bool quitWaiting = Multiplayer is { GoingLeftRoom: true, JoinedButNotStart: true };
        Service.LeaveRoom(willComeBack: !quitWaiting);
    }

    /// <summary>
    /// Where the player of room seat <paramref name="seatNumber"/> sits on the board of the device whose
    /// own seat number is <paramref name="ownSeatNumber"/>: everybody sees themselves at the bottom left.
    /// </summary>
    public static Player LocalSeat(int seatNumber, int ownSeatNumber, int seats) =>
        seats == 2
            ? seatNumber == ownSeatNumber ? Player.Player1 : Player.Player3
            : (Player)(((seatNumber - ownSeatNumber) % 4 + 4) % 4);

    private bool EveryoneNumbered() =>
        Service?.Room is not { } room || room.Others.All(p => p.IntProperty(PlayerNumberKey) is not null);

    private void OnPlayerEntered(RoomMember member) => CheckRoomFull();

    private void OnRoomPropertiesChanged(IReadOnlyDictionary<string, RoomValue> changed)
    {
        if (!changed.ContainsKey(TurnKey))
        {
            return;
        }

        // The first turn has begun: the waiting panels go.
        var stack = World.Instances.Get<StackManager>();
        if (stack is { stack.Count: > 0 } && stack.stack.Peek() is { Name: "RoomCode" or "Waiting" } top)
        {
            stack.Pop();
            top.Destroy();
        }
    }
}
