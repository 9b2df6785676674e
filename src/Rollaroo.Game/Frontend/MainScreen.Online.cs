using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Frontend;

/// <summary>The main menu's online entries: random opponents, friends' rooms by code, and the count of players online.</summary>
public partial class MainScreen
{
    /// <summary>How often the count of players online is asked for again.</summary>
    public const double LivePlayerInterval = 5;

    public Element? Waiting;
    public Element? RoomCode;
    public Element? SelectPlayer;

    /// <summary>The count of players connected to the room service.</summary>
    public Text? OnlinePlayerCount;

    /// <summary>The user's name on the menu.</summary>
    public new Text? Name;

    /// <summary>The menu's online buttons, shown only on a device that has a room service.</summary>
    public readonly List<Element> OnlineEntries = [];

    // The code panel's parts: its share button works once the room is joined.
    private DialogParts? _roomCode;

    protected override void OnDestroy()
    {
        _multiplayer.ConnectedToRooms -= OnRoomsConnected;
        _multiplayer.CodeRoomAsked -= ShowRoomCode;
        _multiplayer.CodeRoomRedrawn -= CloseRoomCode;
        _multiplayer.RoomJoined -= ShareRoomCode;
        _multiplayer.RoomCodeRefused -= WrongRoomCode;
        _multiplayer.CodeRoomOfOtherSize -= RemakeBoardForSize;
        _multiplayer.RoomLeft -= OnRoomLeft;
    }

    private void OnRoomsConnected()
    {
        CheckingLivePlayerNow();
        GetUsersIfMissing();
    }

    // Out of the room while playing or waiting online: the match is over for this device.
    private void OnRoomLeft()
    {
        if (ChosenMode == MatchMode.Online)
        {
            _stack.GameOver();
        }
    }

    private void StartOnline()
    {
        _multiplayer.ConnectedToRooms += OnRoomsConnected;
        _multiplayer.CodeRoomAsked += ShowRoomCode;
        _multiplayer.CodeRoomRedrawn += CloseRoomCode;
        _multiplayer.RoomJoined += ShareRoomCode;
        _multiplayer.RoomCodeRefused += WrongRoomCode;
        _multiplayer.CodeRoomOfOtherSize += RemakeBoardForSize;
        _multiplayer.RoomLeft += OnRoomLeft;
        bool online = _multiplayer.Service is not null;
        foreach (var entry in OnlineEntries)
        {
            entry.SetActive(online);
        }

        OnlinePlayerCount?.Element.SetActive(online);
        if (online)
        {
            StartRoutine(CheckingLivePlayer());
        }
    }

    /// <summary>Who the user is online: the signed-in account, or this device for a guest; and the name the others see.</summary>
    public void HideLoginPanel(string LoginType)
    {
        _multiplayer.OnlineIdentity = LoginType == LoginManager.AccountKind ? _stack.user_id : DeviceIdentity.Of(World);
        PlayUnderOwnRecord(LoginType);
        _multiplayer.SetNickName(_stack.UserName);
        if (Name is not null)
        {
            Name.Value = _stack.UserName;
        }
    }

    /// <summary>
    /// The server counts online results in the record the player plays under, which the rooms connection proves with that
    /// record's token: an account's own, or a second window's guest token; the device's first window is the guest the
    /// connection signed in as.
    /// </summary>
    private void PlayUnderOwnRecord(string loginType)
    {
        if (_multiplayer.Service is not { } rooms)
        {
            return;
        }

        var recordId = DeviceIdentity.Of(World);
        if (loginType == LoginManager.AccountKind)
        {
            var token = World.Services.Get<Platform.ISignInClient>()?.CurrentAccessToken;
            rooms.PlayAs(token is not null && token.UserId == _stack.user_id ? token.TokenString : null);
        }
        else if (recordId == World.Settings.DeviceId)
        {
            rooms.PlayAs(null);
        }
        else
        {
            World.Services.Get<RecordTokens>()?.ForRecord(LoginManager.GuestKind, recordId, token => rooms.PlayAs(token));
        }
    }

    /// <summary>The guest's picked name, kept; a guest plays under it from now on, on the menu and for the others.</summary>
    public void RenameGuest(string name)
    {
        var now = GuestName.Pick(World, name);
        if (World.Settings.GetString(LoginManager.LoginKey) != LoginManager.GuestKind)
        {
            return;
        }

        _stack.UserName = now;
        _multiplayer.SetNickName(now);
        _score.RenameGuest(now);
        if (Name is not null)
        {
            Name.Value = now;
        }
    }

    /// <summary>The count of players online, now and every few seconds.</summary>
    public IEnumerator<Wait> CheckingLivePlayer()
    {
        while (true)
        {
            CheckingLivePlayerNow();
            yield return Wait.Seconds(LivePlayerInterval);
        }
    }

    public void CheckingLivePlayerNow()
    {
        var multiplayer = _multiplayer;
        if (OnlinePlayerCount is not null)
        {
            OnlinePlayerCount.Value = multiplayer.IsConnected
                ? "Players online: " + multiplayer.GetTotalPlayer().ToString(CultureInfo.InvariantCulture)
                : "Offline";
        }

        if (multiplayer.IsConnected)
        {
            multiplayer.Service?.RefreshPlayersOnline();
        }
    }

    /// <summary>Random opponents: the colour panel, once connected.</summary>
    public void SelectPlayerForOnline()
    {
        if (!ConnectedOrAsk())
        {
            return;
        }

        SelectPlayer = Open(ResourcePaths.SelectPlayer, "SelectPlayer");
        if (SelectPlayer is not null)
        {
            _stack.Push(SelectPlayer);
        }
    }

    /// <summary>Starts a random online game of two or four seats in the chosen colour.</summary>
    public void OnlineMultiPlayer(bool TwoPlayer, bool FourPlayer, int PawnSelect)
    {
        OnlineSeats = TwoPlayer ? 2 : FourPlayer ? 4 : 0;
        _stack.Pop()?.Destroy();
        ChosenMode = MatchMode.Online;
        StartGame();
        _multiplayer.FindingOpponent();
        WaitingOpponent();
        GamePlayBoard?.GetComponent<OnlineGamePlay>()?.SetPawnSelect(PawnSelect);
    }

    public void WaitingOpponent()
    {
        var waiting = OpenDialog(ResourcePaths.Waiting, "Waiting");
        Waiting = waiting?.Element;
        if (waiting is not null)
        {
            waiting.Close?.AddListener(_stack.CloseButton);
            _stack.Push(waiting.Element);
        }
    }

    /// <summary>Friends: the panel that makes a room or joins one by its code, once connected.</summary>
    public void SelectPlayerForFriends()
    {
        if (!ConnectedOrAsk())
        {
            return;
        }

        SelectPlayer = Open(ResourcePaths.CreateOrJoin, "SelectPlayer");
        if (SelectPlayer is not null)
        {
            _stack.Push(SelectPlayer);
        }
    }

    /// <summary>Makes a friends' room of two or four seats and shows its code.</summary>
    public void GameCreateOrStartGame(bool TwoPlayer, bool FourPlayer)
    {
        OnlineSeats = TwoPlayer ? 2 : FourPlayer ? 4 : 0;
        _stack.Pop()?.Destroy();
        ChosenMode = MatchMode.Online;
        StartGame();
        _multiplayer.CreateRoomWithCode();
    }

    /// <summary>The code of the room just made, to give to friends; sharing opens once the room is joined.</summary>
    public void ShowRoomCode(string Code)
    {
        _roomCode = OpenDialog(ResourcePaths.RoomCode, "RoomCode");
        RoomCode = _roomCode?.Element;
        if (_roomCode is null)
        {
            return;
        }

        if (_roomCode.Message is { } label)
        {
            label.Value = Code;
        }

        _roomCode.Confirm?.AddListener(_share.TakeScreenshotAndShare);
        _roomCode.Close?.AddListener(_stack.CloseButton);
        _stack.Push(_roomCode.Element);
    }

    /// <summary>This device has joined the room: the code panel's share button works from now on.</summary>
    public void ShareRoomCode()
    {
        if (_roomCode is { IsDestroyed: false, Confirm: { } share })
        {
            share.Interactable = true;
        }
    }

    /// <summary>Takes the code panel away again (a code that another room had taken is replaced).</summary>
    internal void CloseRoomCode()
    {
        if (RoomCode is { IsDestroyed: false })
        {
            _stack.CloseTop("RoomCode");
        }
    }

    /// <summary>The panel where a friend's code is typed; its "YES" joins that room.</summary>
    public void ShowJoinGamePanel(bool TwoPlayer, bool FourPlayer)
    {
        OnlineSeats = TwoPlayer ? 2 : FourPlayer ? 4 : 0;
        var panel = OpenDialog(ResourcePaths.JoinGame, "JoinGame");
        if (panel is null)
        {
            return;
        }

        _stack.Push(panel.Element);
        // The code is typed at once: the field has the keyboard; "YES" waits for the seven digits.
        panel.Field?.Focus();
        if (panel is { Field: { } field, Confirm: { } yes })
        {
            yes.Interactable = MultiplayerManager.IsRoomCode(field.Text);
            field.ValueChanged += text => yes.Interactable = MultiplayerManager.IsRoomCode(text);
        }

        panel.Close?.AddListener(_stack.CloseButton);
        panel.Confirm?.AddListener(() =>
        {
            // The join panel goes at the end of the frame: its typed code can still be read.
            _stack.Pop()?.Destroy();
            ChosenMode = MatchMode.Online;
            StartGame();
            _multiplayer.JoinRoomWithCode(panel.Field?.Text ?? "");
            // Until the room is full the board stays empty: say what is going on, and offer a way out.
            WaitingOpponent();
        });
    }

    /// <summary>The typed code may name a room of the other size: the board waiting under the panel is laid again for its seats.</summary>
    private void RemakeBoardForSize(byte seats)
    {
        OnlineSeats = seats;
        _score.SetSeatCount(seats);
        _multiplayer.RoomPlayer = seats;
        var online = GamePlayBoard?.GetComponent<OnlineGamePlay>();
        if (seats == 4)
        {
            online?.LocalFourPlayer();
        }
        else
        {
            online?.LocalTwoPlayer();
        }
    }

    public void WrongRoomCode()
    {
        GameLog.NoSuchRoom(World.Log);
        _stack.ShowToast("No Such a Room Found");
    }

    /// <summary>The online board: the panel below goes, and a board for two or four seats is made with its online match switched on.</summary>
    public void StartGame()
    {
        if (_stack.stack.Count > 0)
        {
            _stack.Pop()?.Destroy();
        }

        if (OnlineSeats == 2)
        {
            _score.SetSeatCount(2);
            PrepareOnlineBoard(2);
            GamePlayBoard?.GetComponent<OnlineGamePlay>()?.LocalTwoPlayer();
        }
        else if (OnlineSeats == 4)
        {
            _score.SetSeatCount(4);
            PrepareOnlineBoard(4);
            GamePlayBoard?.GetComponent<OnlineGamePlay>()?.LocalFourPlayer();
        }
    }

    private void PrepareOnlineBoard(byte seats)
    {
        MainMenu?.SetActive(false);
        InitializeGameplay();
        _multiplayer.RoomPlayer = seats;

        if (GamePlayBoard is { } board)
        {
            board.GetComponent<OnlineGamePlay>()!.Enabled = true;
            board.GetComponent<StartOnlineGame>()!.Enabled = true;
        }
    }

    // An online entry while disconnected only asks for the connection again; the user taps again later.
    private bool ConnectedOrAsk()
    {
        if (_multiplayer.IsConnected)
        {
            return true;
        }

        _multiplayer.RequestReconnect();
        _stack.ShowToast("Connecting to the server…");
        return false;
    }
}
