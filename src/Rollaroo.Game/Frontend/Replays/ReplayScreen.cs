using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Replays;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// A match played again on the board: the board is a view of the replay's match, stood at each step at once; "Step >"
/// and "&lt; Step" go one step on and back, "Play" steps on by itself until "Pause" or the end, and "Back" (or the back
/// key) closes it. What was on the canvas under it is hidden while it is open and shown again when it closes.
/// </summary>
public sealed class ReplayScreen : Component
{
    public const string PlayLabel = "Play";
    public const string PauseLabel = "Pause";

    /// <summary>The world's time between two steps while the replay plays.</summary>
    public const double StepSeconds = 0.6;

    private readonly List<Element> _hidden = [];
    private Routine? _player;

    /// <summary>The board the replay shows, made from the match board's template.</summary>
    public Gameplay? Board { get; set; }

    public Text? Status { get; set; }

    public Text? Happening { get; set; }

    public Text? PlayButtonLabel { get; set; }

    public MatchReplay? Replay { get; private set; }

    public bool Playing => _player is { IsRunning: true };

    /// <summary>
    /// Opens a replay of <paramref name="log"/> over the canvas and pushes it; a log that does not play is told in a toast
    /// and logged, and opens nothing. <paramref name="source"/> names the log in that line.
    /// </summary>
    public static ReplayScreen? Open(World world, Element canvas, MatchLog log, string source)
    {
        MatchReplay replay;
        try
        {
            replay = new MatchReplay(log);
        }
        catch (MatchLogException e)
        {
            Refuse(world, source, e.Message);
            return null;
        }

        var screen = Panels.Open<ReplayScreen>(world, canvas, ResourcePaths.Replay, "Replay");
        if (screen is null)
        {
            return null;
        }

        screen.Show(replay, canvas);
        world.Instances.Require<PanelStack>().Push(screen.Element);
        return screen;
    }

    /// <summary>Reads a kept log and opens its replay, as <see cref="Open(World, Element, MatchLog, string)"/> does.</summary>
    public static ReplayScreen? OpenFile(World world, Element canvas, string file)
    {
        try
        {
            return Open(world, canvas, MatchLogStore.Of(world).Read(file), file);
        }
        catch (MatchLogException e)
        {
            Refuse(world, file, e.Message);
            return null;
        }
    }

    public void StepForward()
    {
        Pause();
        Step(forward: true);
    }

    public void StepBack()
    {
        Pause();
        Step(forward: false);
    }

    /// <summary>"Play" from here to the end (from the start again when at the end), or "Pause".</summary>
    public void PlayOrPause()
    {
        if (Playing)
        {
            Pause();
            return;
        }

        if (Replay is { AtEnd: true } replay)
        {
            replay.GoTo(0);
            ShowStep();
        }

        _player = StartRoutine(PlayOn());
        ShowPlayLabel();
    }

    public void Pause()
    {
        _player?.Stop();
        _player = null;
        ShowPlayLabel();
    }

    protected override void Awake() => World.Instances.Register(this);

    // The board's own start offers the first die; nothing is rolled on a replay.
    protected override void Update()
    {
        foreach (var die in Board?.Dices ?? [])
        {
            die.Interactable = false;
        }
    }

    protected override void Start() => World.Instances.Register(this);

    protected override void OnDestroy()
    {
        foreach (var element in _hidden.Where(e => !e.IsDestroyed))
        {
            element.SetActive(true);
        }
    }

    private void Show(MatchReplay replay, Element canvas)
    {
        Replay = replay;

        // What is under it goes while it is open; of a match board only the drawing, as its match may still be under way.
        foreach (var child in canvas.Children.Where(c => c != Element && c.ActiveSelf).ToList())
        {
            var hide = child.GetComponent<Gameplay>() is not null ? child.Find("Content") : child;
            if (hide is { ActiveSelf: true })
            {
                hide.SetActive(false);
                _hidden.Add(hide);
            }
        }

        if (Board is { } board)
        {
            // A view only: it writes no log of its own, and no key rolls or moves on it.
            if (board.GetComponent<MatchRecording>() is { } recording)
            {
                recording.Enabled = false;
            }

            if (board.GetComponent<BoardKeys>() is { } keys)
            {
                keys.Enabled = false;
            }

            foreach (var name in new[] { "Content/Setting", "Content/Dice", "Content/Undo" })
            {
                board.Element.Find(name)?.SetActive(false);
            }

            var names = replay.Log.Header.Names();
            var kinds = replay.Log.Header.Kinds();
            var parts = board.GetComponent<BoardParts>();
            foreach (var seat in Seats.All)
            {
                board.ShowSeat(seat, kinds[(int)seat] != SeatKind.Absent);
                if (parts?.SeatNames[(int)seat] is { } label)
                {
                    label.Value = names[(int)seat];
                }

                if (kinds[(int)seat] == SeatKind.Computer && board.GetComponent<Online.OnlineTimer>() is { } seatPictures
                    && board.Element.Find("Content/ProfilePanel/" + Seats.Tag(seat))?.GetComponent<Image>() is { } avatar)
                {
                    avatar.Sprite = seatPictures.ComputerAvatar;
                }
            }
        }

        StartRoutine(ShowWhenBoardIsUp());
    }

    // The board's own parts take their places in its first frame; the match is seated after them.
    private IEnumerator<Wait> ShowWhenBoardIsUp()
    {
        yield return Wait.NextFrame;
        ShowStep();
    }

    private void Step(bool forward)
    {
        if (Replay is not { } replay)
        {
            return;
        }

        if (forward ? replay.StepForward() : replay.StepBack())
        {
            ShowStep();
        }
    }

    private IEnumerator<Wait> PlayOn()
    {
        while (Replay is { AtEnd: false } replay)
        {
            yield return Wait.Seconds(StepSeconds);
            replay.StepForward();
            ShowStep();
        }

        _player = null;
        ShowPlayLabel();
    }

    // The board stands where the replay is: a fresh match of the steps so far, which nothing else can play on.
    private void ShowStep()
    {
        if (Replay is not { } replay || Board is not { } board)
        {
            return;
        }

        var match = replay.BuildAt(replay.Step);
        board.TakeUp(match);

        // Tokens that share a square stand side by side, as the board lays them out when they land.
        foreach (var token in Seats.All.SelectMany(board.Tokens))
        {
            if (token.GetComponent<TokenPlace>()?.Index is >= 1 and < BoardGeometry.Home and var index)
            {
                board.StackOnLanding(token, index);
            }
        }
        foreach (var die in board.Dices)
        {
            die.Interactable = false;
        }

        if (replay.LastStep is RollEntry roll && board.PlayerDice.Count > (int)roll.Seat * 2 && board.DiceSprites.Count >= roll.Face)
        {
            board.PlayerDice[(int)roll.Seat * 2].Sprite = board.DiceSprites[roll.Face - 1];
        }

        if (!match.IsOver)
        {
            board.Element.Find("Content/Board/Pointer")?.GetComponent<HelpIndicator>()?.ShowHelp(match.Turn);
        }

        if (Status is { } status)
        {
            status.Value = string.Create(CultureInfo.InvariantCulture, $"Step {replay.Step} of {replay.StepCount}");
        }

        if (Happening is { } happening)
        {
            happening.Value = Describe(replay.LastStep, replay.Log.Header.Names(), match);
        }
    }

    private void ShowPlayLabel()
    {
        if (PlayButtonLabel is { } label)
        {
            label.Value = Playing ? PauseLabel : PlayLabel;
        }
    }

    private static string Describe(MatchLogEntry? entry, string[] names, Match.Match match)
    {
        string Name(Player seat) => names[(int)seat];
        if (match.IsOver && match.Result.Count > 0)
        {
            return Name(match.Result[0]) + " wins";
        }

        return entry switch
        {
            null => "The match begins",
            RollEntry { Token: { } token } roll => $"{Name(roll.Seat)} rolled {Face(roll.Face)}: token {Face(token)}",
            RollEntry roll => $"{Name(roll.Seat)} rolled {Face(roll.Face)}" + (roll.Chosen ? ": no move" : ""),
            ChoiceEntry choice => $"{Name(choice.Seat)} moved token {Face(choice.Token)}",
            TimeOutEntry timeOut => $"{Name(timeOut.Seat)} ran out of time",
            LeaveEntry leave => $"{Name(leave.Seat)} left",
            PlaceEntry place => $"{Name(place.Seat)}'s token {place.Token.ToString(CultureInfo.InvariantCulture)} was placed",
            PositionEntry => "Taken up where the room was",
            KeepPlayingEntry => "Play goes on",
            _ => "",
        };
    }

    private static string Face(int number) => number.ToString(CultureInfo.InvariantCulture);

    private static void Refuse(World world, string source, string reason)
    {
        ReplayLog.NotReplayed(world.Log, source, reason);
        world.Instances.Get<PanelStack>()?.ShowToast("This match cannot be replayed");
    }
}
