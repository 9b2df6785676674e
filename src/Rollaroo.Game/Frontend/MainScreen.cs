using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Game.Platform;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The main menu of the game screen: it opens the seat selection, starts every offline match on a
/// board made from its template, opens the settings and the quit confirmation, and holds the mode of
/// the current match (against the computer, online, the seat names).
/// </summary>
public partial class MainScreen : Component
{
    public float CurrentVersion = 1.4f;

    public Element? PlayerSelectionPanel;
    public Element? QuitGame;

    /// <summary>The main menu panel itself.</summary>
    public Element? MainMenu;

    public Element? GamePlayBoard;
    public Element? SettingPanel;

    /// <summary>The quit confirmation's answers, handed in by the game screen's template.</summary>
    public UIController? QuitAnswers;

    /// <summary>The screenshot sharing of the room code's "Share", handed in by the game screen's template.</summary>
    public ShareScreenShot? Screenshots;

    // The user's seat in the match being set up or played.
    private Player _ownSeat = Player.Player1;

    // The name of each seat of the match being set up or played, seat 1 first; empty before a mode names them.
    private readonly string[] _names = ["", "", "", ""];

    /// <summary>What the menu is starting or has started: none until a mode is picked, and again once the match ended.</summary>
    public MatchMode? ChosenMode;

    /// <summary>The size of the last online room chosen.</summary>
    /// <summary>Seats of the online match chosen last: 2 or 4, or 0 for neither.</summary>
    public int OnlineSeats = 2;

    /// <summary>The canvas: every panel is made under the main menu's parent.</summary>
    public Element Canvas => MainMenu?.Parent ?? Element;

    /// <summary>This game's page in the store.</summary>
    public string playLink => Links.PlayLink;

    private GameLinks Links => World.Services.Get<GameLinks>() ?? new GameLinks();

    // The long-lived services, made before anything of the scene.
    private StackManager _stack = null!;
    private ScoreManager _score = null!;
    private AdManager _ads = null!;
    private MultiplayerManager _multiplayer = null!;
    private SoundsManager _sounds = null!;

    // The game screen's own, made with the menu.
    private UIController _answers = null!;
    private ShareScreenShot _share = null!;

    // The open board's names and settings button, and the seat selection's name fields.
    private BoardParts? _board;
    private SeatNameFields? _seatNames;

    // A match may be started in the frame the game screen is built (tests, the script's shortcuts).
    protected override void Awake()
    {
        World.Instances.Register(this);
        _stack = World.Instances.Require<StackManager>();
        _score = World.Instances.Require<ScoreManager>();
        _ads = World.Instances.Require<AdManager>();
        _multiplayer = World.Instances.Require<MultiplayerManager>();
        _sounds = World.Instances.Require<SoundsManager>();
    }

    protected override void Start()
    {
        World.Instances.Register(this);
        _answers = QuitAnswers ?? throw new InvalidOperationException("The game screen's menu was handed no quit answers.");
        _share = Screenshots ?? throw new InvalidOperationException("The game screen's menu was handed no screenshot sharing.");
        InitializeSoundForGame();
        StartOnline();
        StartServices();
        StartAccount();
    }

    // The offline modes: each opens the seat selection.
    public void PlayVsComputer()
    {
        ChosenMode = MatchMode.AgainstComputer;
        StartRoutine(ShowPanel());
    }

    public void PlayLocalPlayer()
    {
        ChosenMode = MatchMode.PassAndPlay;
        StartRoutine(ShowPanel());
    }

    public IEnumerator<Wait> ShowPanel()
    {
        yield return Wait.NextFrame;
        var panel = Panels.Open<SeatNameFields>(World, Canvas, ResourcePaths.PlayerSelectionPanel, "PlayerSelectionPanel");
        if (panel is null)
        {
            yield break;
        }

        // Its back button is its own.
        PlayerSelectionPanel = panel.Element;
        _seatNames = panel;
        _stack.Push(panel.Element);
    }

    public void ComputerTwoPlayerSelect() => StartOffline(SeatSetup.ComputerTwo, null);

    public void ComputerThreePlayerSelect() => StartOffline(SeatSetup.ComputerThree, null);

    public void ComputerFourPlayerSelect() => StartOffline(SeatSetup.ComputerFour, null);

    /// <summary>Against the computer with <paramref name="seats"/> seats, the user at <paramref name="you"/>'s colour, the computer at <paramref name="level"/>.</summary>
    public void ComputerSelect(int seats, Player you, ComputerLevel level) => StartOffline(SeatSetup.AgainstComputerOf(seats).For(you, level), null);

    public void TwoPlayerSelect() => StartOffline(SeatSetup.LocalTwo, TwoPlayerMode);

    public void ThreePlayerSelect() => StartOffline(SeatSetup.LocalThree, ThreePlayerMode);

    public void FourPlayerSelect() => StartOffline(SeatSetup.LocalFour, FourPlayerMode);

    /// <summary>Makes the match board under the canvas, just above the main menu, and pushes it.</summary>
    public void InitializeGameplay()
    {
        var board = World.Resources.Load(ResourcePaths.Gameplay)?.Instantiate(Canvas);
        if (board is null)
        {
            GameLog.NoTemplate(World.Log, ResourcePaths.Gameplay);
            return;
        }

        board.Name = "Gameplay";
        board.SetSiblingIndex(1);
        GamePlayBoard = board;
        _board = board.GetComponent<BoardParts>() ?? throw new InvalidOperationException($"The template at {ResourcePaths.Gameplay} makes no {nameof(BoardParts)}.");
        _board.Settings?.AddListener(CreateSettingPanel);
        AnswerResults(board);
        AnswerSeating(board);
        _multiplayer.Board = board;
        _stack.Push(board);
    }

    /// <summary>
    /// Sets the seat names for a mode (0 to 5, as the start operations number them) and writes them on the board.
    /// Against the computer "You" names the user's seat and "CPU 1" on the seats after it in turn.
    /// </summary>
    public void WriteTextOfPlayer(int Mode)
    {
        Player[] seats;
        Player Own(Player seat) => (Player)(((int)seat + (int)_ownSeat) % Seats.Count);
        switch (Mode)
        {
            case 0:
                SetNames(("You", Own(Player.Player1)), ("CPU 1", Own(Player.Player3)));
                seats = [Own(Player.Player1), Own(Player.Player3)];
                break;
            case 1:
                SetNames(("You", Own(Player.Player1)), ("CPU 1", Own(Player.Player2)), ("CPU 2", Own(Player.Player3)));
                seats = [Own(Player.Player1), Own(Player.Player2), Own(Player.Player3)];
                break;
            case 2:
                SetNames(("You", Own(Player.Player1)), ("CPU 1", Own(Player.Player2)), ("CPU 2", Own(Player.Player3)), ("CPU 3", Own(Player.Player4)));
                seats = Seats.All;
                break;
            case 3:
                seats = [Player.Player1, Player.Player3];
                break;
            case 4:
                seats = [Player.Player1, Player.Player2, Player.Player3];
                break;
            case 5:
                seats = Seats.All;
                break;
            default:
                return;
        }

        for (int row = 0; row < seats.Length; row++)
        {
            // Only an empty name is replaced, by the seat's number as the selection counts it; a name of spaces stays as typed.
            var seat = seats[row];
            if (Mode >= 3 && NameOf(seat).Length == 0)
            {
                SetName(seat, "Player " + (row + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            WriteSeatName(seat, NameOf(seat));
        }
    }

    /// <summary>Writes a name into a seat's label on the board.</summary>
    public void WriteSeatName(Player seat, string name)
    {
        if (_board?.SeatNames[(int)seat] is { } label)
        {
            label.Value = name;
        }

        // The match's seat table holds the names its result is told with.
        if (GamePlayBoard?.GetComponent<Gameplay>() is { } board)
        {
            board.Match[seat].Name = name;
        }
    }

    public void TwoPlayerMode()
    {
        SetNames((Typed(_seatNames?.Two, 0), Player.Player1), (Typed(_seatNames?.Two, 1), Player.Player3));
    }

    public void ThreePlayerMode()
    {
        SetNames((Typed(_seatNames?.Three, 0), Player.Player1), (Typed(_seatNames?.Three, 1), Player.Player2),
            (Typed(_seatNames?.Three, 2), Player.Player3));
    }

    public void FourPlayerMode()
    {
        SetNames((Typed(_seatNames?.Four, 0), Player.Player1), (Typed(_seatNames?.Four, 1), Player.Player2),
            (Typed(_seatNames?.Four, 2), Player.Player3), (Typed(_seatNames?.Four, 3), Player.Player4));
    }

    public void CreateSettingPanel()
    {
        var panel = Open(ResourcePaths.SettingPanel, "SettingPanel");
        if (panel is not null)
        {
            SettingPanel = panel;
            _stack.Push(panel);
        }
    }

    /// <summary>The network panel, over the settings: hosting for friends on this network, and the hosts found on it.</summary>
    public void ShowNetworkPanel()
    {
        var panel = Open(ResourcePaths.NetworkPanel, "NetworkPanel");
        if (panel is not null)
        {
            _stack.Push(panel);
        }
    }

    /// <summary>The quit confirmation, its "YES" and "NO" answered by the scene's <see cref="UIController"/>.</summary>
    public void AskForConfirmation()
    {
        var dialog = OpenDialog(ResourcePaths.Confirmation, "Confirmation");
        if (dialog is null)
        {
            return;
        }

        QuitGame = dialog.Element;
        _stack.Push(dialog.Element);
        dialog.Confirm?.AddListener(_answers.YesQuitGame);
        dialog.Close?.AddListener(_answers.NoContinueToGame);
    }

    /// <summary>"Past matches": the kept match logs, newest first; a tap on one plays it again.</summary>
    public void ShowPastMatches() => PastMatches.Open(World, Canvas);

    public void RateUs() => OpenOutside(playLink);

    /// <summary>Opens an address in the system's browser; where nothing opens it, a toast says so.</summary>
    public void OpenOutside(string address)
    {
        if (World.Services.Get<IUrlOpener>()?.Open(address) != true)
        {
            GameLog.AddressNotOpened(World.Log, address);
            _stack.ShowToast("Could not open " + address);
        }
    }

    /// <summary>The stored sound choices, applied again as the menu starts.</summary>
    public void InitializeSoundForGame()
    {
        var sounds = _sounds;
        if (World.Settings.GetInt(SoundsManager.SoundKey, 1) == 1)
        {
            sounds.SoundOn();
        }
        else
        {
            sounds.SoundOff();
        }

        if (World.Settings.GetInt(SoundsManager.MusicKey, 0) == 1)
        {
            sounds.MusicOn();
        }
        else
        {
            sounds.MusicOff();
        }
    }

    /// <summary>Clears the mode of the match that ended: no computer, not online, no seat names.</summary>
    public void ClearMode()
    {
        ChosenMode = null;
        Array.Fill(_names, "");
    }

    /// <summary>
    /// The body every offline start shares once the seat selection is closed: the seat-count flag, the
    /// menu hidden, the board made and set up, the names read and written. Returns the board's match.
    /// </summary>
    internal Gameplay? BeginMatch(SeatSetup setup, Action? readNames)
    {
        _score.SetSeatCount(setup.SeatCount);
        MainMenu?.SetActive(false);
        InitializeGameplay();
        var match = GamePlayBoard?.GetComponent<Gameplay>();
        if (match is null)
        {
            return null;
        }

        _ownSeat = setup.You;
        match.Setup(setup);
        readNames?.Invoke();
        WriteTextOfPlayer(ModeOf(setup));
        return match;
    }

    private void StartOffline(SeatSetup setup, Action? readNames)
    {
        _ads.ShowInterstitial();
        // The seat selection closes now and goes at the end of the frame: its fields can still be read.
        _stack.CloseButton();
        BeginMatch(setup, readNames);
    }

    private static int ModeOf(SeatSetup setup) => Array.FindIndex(StartOrder, start => start.Name == setup.Name);

    // The start operations' order, which is the numbering of the seat-name modes.
    private static readonly SeatSetup[] StartOrder =
        [SeatSetup.ComputerTwo, SeatSetup.ComputerThree, SeatSetup.ComputerFour, SeatSetup.LocalTwo, SeatSetup.LocalThree, SeatSetup.LocalFour];

    // What was typed into a row of the seat selection; nothing when it was never opened.
    private static string Typed(List<InputField>? fields, int row) => fields?[row].Text ?? "";

    /// <summary>The name of a seat of the match being set up or played; empty before a mode names it.</summary>
    public string NameOf(Player seat) => _names[(int)seat];

    public void SetName(Player seat, string name) => _names[(int)seat] = name;

    private void SetNames(params (string Name, Player Seat)[] names)
    {
        foreach (var (name, seat) in names)
        {
            SetName(seat, name);
        }
    }

    /// <summary>Makes a panel from its template under the canvas, named, at the centre and at full size.</summary>
    private Element? Open(string path, string name) => Panels.Open(World, Canvas, path, name);

    /// <summary>Makes a dialog as <see cref="Open"/> does, with the parts its template hands over.</summary>
    private DialogParts? OpenDialog(string path, string name) => Panels.Open<DialogParts>(World, Canvas, path, name);
}
