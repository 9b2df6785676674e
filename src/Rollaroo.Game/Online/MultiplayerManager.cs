using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Widgets;
using Rollaroo.Game.Match;
using Rollaroo.Game.Platform;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Online;

/// <summary>
/// The device's connection to the room service, alive across scenes: it connects at start-up, finds
/// a random room, makes and joins rooms by code, and keeps the state of the room this device is in.
/// Without a room service (a device with no network) it stays idle and every online entry asks in vain.
/// </summary>
public partial class MultiplayerManager : Component
{
    /// <summary>Devices only meet devices of the same version.</summary>
    public const string GameVersion = "0.6";

    /// <summary>What the player is told when the server answers a join with a room the game cannot use.</summary>
    public const string UnusableRoomToast = "The game server sent a room this game cannot use";

    /// <summary>Codes are seven digits, never starting with 0.</summary>
    public const int LowestCode = 1_000_000;
    public const int CodeLimit = 10_000_000;

    /// <summary>How often a code already taken is drawn again before the creation is given up.</summary>
    public const int CodeAttempts = 5;

    public static MultiplayerManager? Instance
    {
        get => World.Current.Instances.Get<MultiplayerManager>();
        set => World.Current.Instances.Set(value);
    }

    /// <summary>Seats of the room wanted or joined: 2 or 4.</summary>
    public byte RoomPlayer = 2;

    /// <summary>Where the session stands with its room.</summary>
    public OnlineSession Session { get; private set; }

    /// <summary>The match runs: the seats are named and no result is out.</summary>
    public bool IsGameRunning => Session == OnlineSession.Playing;

    /// <summary>The seats are named: the match runs from now on.</summary>
    public void MatchStarted() => Session = OnlineSession.Playing;

    /// <summary>The match has its result: no turn runs any more.</summary>
    public void MatchOver() => Session = OnlineSession.Over;

    /// <summary>The user chose to leave the room; a room still waiting for its players is left for good.</summary>
    public void ChooseToLeave()
    {
        if (Session == OnlineSession.Waiting)
        {
            Session = OnlineSession.QuittingWhileWaiting;
        }
    }

    /// <summary>Departures seen in the running match.</summary>
    public int LivePlayer;

    /// <summary>The code room this device made or joined; empty when none.</summary>
    public string ManuallyCreatedRoom = "";

    /// <summary>Who this device is to the others (its player property "Info"): the record's key.</summary>
    public string OnlineIdentity = "";

    private IRoomService? _service;
    private int _codeAttempts;

    /// <summary>How long the tries to get back into a running match wait after each failed one, the first try at once.</summary>
    public static readonly double[] RejoinBackoffSeconds = [1, 2, 4, 8];

    // The running match's room this device lost its connection to and is getting back into; empty when none.
    private string _rejoining = "";
    private int _rejoinTries;
    private double _rejoinGivenUpAt;

    /// <summary>The connection to a running match was lost and the device is getting back into its place.</summary>
    public bool IsRejoining => _rejoining.Length > 0;

    // Sizes of code room still to try for the typed code when the one tried has none.
    private int _codeJoinSizesLeft;

    // Players counted as gone and not back since: a drop and the end of its held place are one departure.
    private readonly HashSet<int> _away = [];

    /// <summary>The room service, or null on a device with no network.</summary>
    public IRoomService? Service => _service;

    public bool IsConnected => _service?.IsConnected ?? false;

    /// <summary>The board of the match being played or set up, handed in by the menu that makes it; null before any.</summary>
    public Element? Board;

    /// <summary>Connected to the room service (again): what waited for it is done now.</summary>
    public event Action? ConnectedToRooms;

    /// <summary>The connection failed or dropped.</summary>
    public event Action? ConnectionLost;

    /// <summary>A code room was asked for under this code: the code is shown.</summary>
    public event Action<string>? CodeRoomAsked;

    /// <summary>The code shown was taken by another room: it goes, and another is drawn.</summary>
    public event Action? CodeRoomRedrawn;

    /// <summary>This device is in a room now.</summary>
    public event Action? RoomJoined;

    /// <summary>No room of the chosen size has the typed code, and the room of this other size is tried: the board is laid for its seats.</summary>
    public event Action<byte>? CodeRoomOfOtherSize;

    /// <summary>No room has the typed code.</summary>
    public event Action? RoomCodeRefused;

    /// <summary>This device left its room for good while the match was not over: online, the menu ends the match.</summary>
    public event Action? RoomLeft;

    // The panel stack is made before this service, and outlives it.
    private PanelStack Stack => World.Instances.Require<PanelStack>();

    private StartOnlineGame? Driver => Board?.GetComponent<StartOnlineGame>();

    protected override void Awake()
    {
        World.Instances.Register(this);
        _service = World.Services.Get<IRoomService>();
        if (_service is null)
        {
            return;
        }

        _service.Connected += OnConnected;
        _service.ConnectFailed += OnConnectFailed;
        _service.Disconnected += OnDisconnected;
        _service.JoinedRoom += OnJoinedRoom;
        _service.JoinRoomFailed += OnJoinRoomFailed;
        _service.CreateRoomFailed += OnCreateRoomFailed;
        _service.LeftRoom += OnLeftRoom;
        _service.PlayerActivityChanged += OnPlayerActivity;
        _service.PlayerLeft += OnPlayerLeft;
        var instance = World.Services.Get<DeviceInstance>() ?? DeviceInstance.First;
        // Nobody has signed in when the service is made: the name the others see is set once someone has.
        _service.Connect(GameVersion, UserId(World.Settings.DeviceId, instance), "");
    }

    protected override void OnDestroy()
    {
        if (_service is null)
        {
            return;
        }

        _service.Connected -= OnConnected;
        _service.ConnectFailed -= OnConnectFailed;
        _service.Disconnected -= OnDisconnected;
        _service.JoinedRoom -= OnJoinedRoom;
        _service.JoinRoomFailed -= OnJoinRoomFailed;
        _service.CreateRoomFailed -= OnCreateRoomFailed;
        _service.LeftRoom -= OnLeftRoom;
        _service.PlayerActivityChanged -= OnPlayerActivity;
        _service.PlayerLeft -= OnPlayerLeft;
    }

    /// <summary>The identity a place in a room is held for: the device, and which of its windows.</summary>
    public static string UserId(string deviceId, DeviceInstance instance) =>
        deviceId + "-" + instance.Number.ToString(CultureInfo.InvariantCulture);

    /// <summary>What a menu action does while disconnected: ask for the connection again, nothing else; its failure is told.</summary>
    public void RequestReconnect()
    {
        _quietAttempt = false;
        _service?.Reconnect();
    }

    /// <summary>Joins a random open room of <see cref="RoomPlayer"/> seats, or makes one.</summary>
    public void FindingOpponent() => _service?.JoinOrCreateRandomRoom(RoomOptions.Random(RoomPlayer));

    /// <summary>Makes a room under a fresh seven-digit code and shows the code.</summary>
    public void CreateRoomWithCode()
    {
        _codeAttempts = 0;
        CreateCodeRoom();
    }

    /// <summary>
    /// Joins the code room of the typed code: the room of the chosen size first and, when there is none, the room
    /// of the other size (the board is made again for it), so that the code alone finds the room.
    /// </summary>
    public void JoinRoomWithCode(string RoomName)
    {
        _codeJoinSizesLeft = 1;
        ManuallyCreatedRoom = RoomName + SizeSuffix;
        _service?.JoinRoom(ManuallyCreatedRoom);
    }

    /// <summary>Whether a typed code can name a room: seven digits.</summary>
    public static bool IsRoomCode(string code) => code.Length == CodeLength && code.All(char.IsAsciiDigit);

    public const int CodeLength = 7;

    /// <summary>Players connected to the game, as the server last counted them.</summary>
    public int GetTotalPlayer() => _service?.PlayersOnline ?? 0;

    /// <summary>This device's player name for the others, from now on.</summary>
    public void SetNickName(string nickName) => _service?.SetNickName(nickName);

    /// <summary>Code rooms are named by the code and one digit for their size.</summary>
    public static string CodeRoomName(int code, int seats) =>
        code.ToString(CultureInfo.InvariantCulture) + (seats == 4 ? "4" : "2");

    private string SizeSuffix => RoomPlayer == 4 ? "4" : "2";

    private void CreateCodeRoom()
    {
        int code = World.Random.Range(LowestCode, CodeLimit);
        ManuallyCreatedRoom = CodeRoomName(code, RoomPlayer);
        _service?.CreateRoom(ManuallyCreatedRoom, RoomOptions.Code(RoomPlayer));
        CodeRoomAsked?.Invoke(code.ToString(CultureInfo.InvariantCulture));
    }

    private void OnConnected()
    {
        _quietAttempt = false;
        if (IsRejoining)
        {
            _service?.RejoinRoom(_rejoining);
            return;
        }

        if (ManuallyCreatedRoom.Length > 0)
        {
            _service?.RejoinRoom(ManuallyCreatedRoom);
        }

        ConnectedToRooms?.Invoke();
    }

    private void OnConnectFailed(string reason)
    {
        if (IsRejoining)
        {
            StartRoutine(TryRejoinAgain());
            return;
        }

        // A look of the background search that found nobody is no news: the player was told at the first.
        if (_quietAttempt)
        {
            _quietAttempt = false;
            return;
        }

        Lost();
    }

    private void OnDisconnected()
    {
        // A running match keeps its place: the device gets back into it, the first try at once.
        if (IsGameRunning && _service?.Room is { } room)
        {
            _rejoining = room.Name;
            _rejoinTries = 0;
            _rejoinGivenUpAt = World.Time + room.PlayerTimeToLive.TotalSeconds;
            GameLog.Rejoining(World.Log, room.Name);
            Stack.ShowToast("Reconnecting...");
            _service.Reconnect();
            return;
        }

        Lost();
    }

    private IEnumerator<Wait> TryRejoinAgain()
    {
        yield return Wait.Seconds(RejoinBackoffSeconds[Math.Min(_rejoinTries++, RejoinBackoffSeconds.Length - 1)]);
        if (IsRejoining && World.Time > _rejoinGivenUpAt)
        {
            // No way back to the server within the held place: it has gone by now.
            GiveUpRejoining();
        }
        else if (IsRejoining)
        {
            _service?.Reconnect();
        }
    }

    // The held place is gone (or the room): the match is over for this device, as a lost connection always was.
    private void GiveUpRejoining()
    {
        StopRejoining();
        Lost();
        OnLeftRoom();
    }

    /// <summary>No more tries to get back into the running match (its place is gone, or the user quit it meanwhile).</summary>
    public void StopRejoining()
    {
        _rejoining = "";
        Driver?.DestroyReconnectObject();
    }

    private void Lost()
    {
        Stack.ShowToast("No Internet Connection");
        ConnectionLost?.Invoke();
    }

    private void OnJoinedRoom()
    {
        if (IsRejoining)
        {
            _rejoining = "";
            GameLog.Rejoined(World.Log, _service?.Room?.Name ?? "");

            // The departures are counted again from the room as it is now.
            LivePlayer = 0;
            _away.Clear();
            Driver?.TakeUpMatch();
            return;
        }

        _codeJoinSizesLeft = 0;
        LivePlayer = 0;
        _away.Clear();
        Session = OnlineSession.Waiting;
        if (OnlineIdentity.Length > 0)
        {
            _service?.SetPlayerProperties(new Dictionary<string, RoomValue> { [RoomKeys.InfoKey] = RoomValue.Of(OnlineIdentity) });
        }

        Driver?.PlayerNumbering.Clear();
        RoomJoined?.Invoke();
        Driver?.CheckRoomFull();
    }

    private void OnJoinRoomFailed(string code, string reason)
    {
        if (IsRejoining)
        {
            if (code == RoomErrors.NotConnected)
            {
                StartRoutine(TryRejoinAgain());
            }
            else
            {
                GiveUpRejoining();
            }

            return;
        }

        if (code == RoomErrors.RoomNotFound && _codeJoinSizesLeft > 0 && ManuallyCreatedRoom.Length == CodeLength + 1)
        {
            // No room of the chosen size has the code: the room of the other size may.
            _codeJoinSizesLeft--;
            byte otherSize = RoomPlayer == 4 ? (byte)2 : (byte)4;
            CodeRoomOfOtherSize?.Invoke(otherSize);
            RoomPlayer = otherSize;
            ManuallyCreatedRoom = ManuallyCreatedRoom[..CodeLength] + SizeSuffix;
            _service?.JoinRoom(ManuallyCreatedRoom);
            return;
        }

        _codeJoinSizesLeft = 0;
        if (code == RoomErrors.NotConnected)
        {
            Stack.ShowToast("No Internet Connection");
        }
        else if (code == RoomErrors.BadAnswer)
        {
            Stack.ShowToast(UnusableRoomToast);
        }
        else
        {
            RoomCodeRefused?.Invoke();
        }

        ManuallyCreatedRoom = "";
        Stack.GameOver();
    }

    private void OnCreateRoomFailed(string code, string reason)
    {
        // Another room took the code a moment earlier: draw another and show it instead.
        if (code == RoomErrors.RoomExists && ++_codeAttempts < CodeAttempts)
        {
            CodeRoomRedrawn?.Invoke();
            CreateCodeRoom();
            return;
        }

        Stack.ShowToast(code switch
        {
            RoomErrors.NotConnected => "No Internet Connection",
            RoomErrors.BadAnswer => UnusableRoomToast,
            _ => "Could not make the room",
        });
        ManuallyCreatedRoom = "";
        Stack.GameOver();
    }

    /// <summary>What a friend waiting in a code room is told when the player who made the room has left it for good.</summary>
    public const string HostClosedToast = "The host closed the game";

    /// <summary>The join number of the player who made a room.</summary>
    public const int HostJoinNumber = 1;

    // Another player is gone for good. The maker of a code room that still waits for its players takes the game
    // with them: the friends waiting in it are told and go back to the menu.
    private void OnPlayerLeft(RoomMember member)
    {
        if (Session == OnlineSession.Waiting && ManuallyCreatedRoom.Length > 0 && member.JoinNumber == HostJoinNumber)
        {
            Stack.ShowToast(HostClosedToast);
            ManuallyCreatedRoom = "";
            Session = OnlineSession.QuittingWhileWaiting;
            _service?.LeaveRoom(false);
            return;
        }

        CountDeparture(member);
        Driver?.CheckTurnCompleted();
    }

    /// <summary>
    /// Another player dropped or came back. While the match runs a dropped player keeps its seat, shown as
    /// reconnecting, and its turns run out under the usual timer; it leaves the match only when its held place ends.
    /// </summary>
    private void OnPlayerActivity(RoomMember member)
    {
        if (member.IsInactive && !IsGameRunning)
        {
            CountDeparture(member);
        }
        else if (member.IsInactive)
        {
            if (Driver?.SeatOf(member) is { } seat && Board?.GetComponent<OnlineGamePlay>() is { } online && !_away.Contains(member.JoinNumber))
            {
                online.SetAway(seat, true);
            }
        }
        else
        {
            ManageJoinPlayer(member);
        }

        // A dropped player does not hold up the end of the turn.
        Driver?.CheckTurnCompleted();
    }

    /// <summary>The player of room seat <paramref name="seatNumber"/> went for good while this device was away from the room.</summary>
    public void SeatGone(int seatNumber) =>
        CountDeparture(new RoomMember(-seatNumber, "", "", false) { Properties = { [RoomKeys.PlayerNumberKey] = RoomValue.Of(seatNumber) } });

    /// <summary>
    /// A player out of the running match (dropped, gone, or timed out three times): counted once, however
    /// many of those follow. Before the match runs a departure changes no seat and is not counted.
    /// </summary>
    public void CountDeparture(RoomMember member)
    {
        if (IsGameRunning && _away.Add(member.JoinNumber))
        {
            ManageLeftPlayer(member);
        }
    }

    /// <summary>Counts a departure: the last opponent gone wins the match; a left seat's tokens go home and its turns are skipped.</summary>
    public void ManageLeftPlayer(RoomMember otherPlayer)
    {
        LivePlayer++;
        var board = Board;
        var online = board?.GetComponent<OnlineGamePlay>();
        var driver = Driver;
        if (online is null || driver is null)
        {
            return;
        }

        var match = board!.GetComponent<Gameplay>()!.Match;
        if (driver.SeatOf(otherPlayer) is { } seat)
        {
            online.SetAway(seat, true);
            match.Leave(StartOnlineGame.LocalSeat(seat, driver.OwnSeatNumber, RoomPlayer));
        }

        // Every opponent has gone (one that came back still counts as gone): the user wins.
        if ((RoomPlayer == 2 && LivePlayer == 1) || (RoomPlayer == 4 && LivePlayer == 3))
        {
            foreach (var other in match.SeatsInPlay.Where(s => s != Player.Player1))
            {
                match.Leave(other);
            }
        }
    }

    /// <summary>A player is back in the room: no longer away, though its seat stays out of the match (its tokens and label stay as they are).</summary>
    public void ManageJoinPlayer(RoomMember otherPlayer)
    {
        if (Board?.GetComponent<OnlineGamePlay>() is not { } online
            || Driver?.SeatOf(otherPlayer) is not { } seat || seat is < 1 or > 4)
        {
            return;
        }

        online.SetAway(seat, false);
    }

    /// <summary>
    /// This device is out of its room. Back to the menu, unless a code room is still waiting for its
    /// players and the user did not choose to leave it: that one is kept, to be joined again.
    /// </summary>
    public void OnLeftRoom()
    {
        if (IsRejoining)
        {
            return;
        }

        var board = Board;
        bool gameOver = board?.GetComponent<OnlineGamePlay>()?.IsGameOver ?? false;
        if (gameOver)
        {
            return;
        }

        if (ManuallyCreatedRoom.Length == 0 || Session != OnlineSession.Waiting)
        {
            ManuallyCreatedRoom = "";
            Session = OnlineSession.NoRoom;
            RoomLeft?.Invoke();
        }
    }
}
