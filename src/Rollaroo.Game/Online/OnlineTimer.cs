using Rollaroo.Engine;
using Rollaroo.Engine.Drawing;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online.Payloads;
using Rollaroo.Game.Platform;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Online;

/// <summary>
/// The turn timer of an online match: a ring around the picture of the seat in turn empties over 15
/// seconds; the user loses the controls in the last 2. When it is empty the device of the seat in turn
/// tells the room the turn ran out (the master does, a grace later, for a seat that stays silent), and
/// every device ends the turn and turns the seat's next time-out mark red when the room hands that
/// time-out back. A seat's third time-out takes it out of the match on every device.
/// </summary>
public class OnlineTimer : Component
{
    public const float TurnSeconds = 15f;
    public const float TakeoverSeconds = 2f;
    public const int TimeOutsBeforeLeaving = Match.Match.TimeOutsBeforeLeaving;

    /// <summary>What the player is told when their own third time-out takes them out of the match.</summary>
    public const string TimedOutToast = "You were out after three time-outs";

    public static readonly Color TimeOutColor = Color.FromHex("#E53935");
    public static readonly Color MarkColor = Color.White.WithAlpha(0.35f);

    /// <summary>The rings of local seats 1 to 4.</summary>
    public readonly Image?[] PlayerTimer = new Image?[4];

    /// <summary>Three marks per local seat.</summary>
    public readonly List<Image>[] PlayerTimeOut = [[], [], [], []];

    /// <summary>The users' own pictures on the seat panels of local seats 1 to 4, shown once one has arrived.</summary>
    public readonly Image?[] PlayerProfile = new Image?[4];

    /// <summary>The seat panels' buttons that open the player information.</summary>
    public readonly Button?[] PlayerInfo = new Button?[4];

    /// <summary>The picture of a computer seat.</summary>
    public string ComputerAvatar = "avatar/computer";

    public float TimerValue = TurnSeconds;

    /// <summary>The local seat whose time runs; null while no ring runs.</summary>
    public Player? RunningFor { get; private set; }

    public bool IsTimerStart => RunningFor is not null;

    /// <summary>The time-outs of a local seat in this match, as its match counted them.</summary>
    public int TimeOuts(Player seat) => GetComponent<Gameplay>()?.Match[seat].TimeOuts ?? 0;

    private OnlineGamePlay? Online => GetComponent<OnlineGamePlay>();

    protected override void Start()
    {
        World.Instances.Register(this);
        // The board's match is seated in the frame the board is made, before this starts.
        var match = GetComponent<Gameplay>()?.Match;
        var mode = match?.Mode;
        if (mode == MatchMode.AgainstComputer)
        {
            foreach (var seat in Seats.All.Where(s => match!.OwnSeat != s))
            {
                if (Element.Find("Content/ProfilePanel/" + Seats.Tag(seat))?.GetComponent<Image>() is { } avatar)
                {
                    avatar.Sprite = ComputerAvatar;
                }
            }
        }

        if (mode != MatchMode.Online)
        {
            foreach (var button in PlayerInfo)
            {
                if (button is not null)
                {
                    button.Enabled = false;
                }
            }
        }
    }

    /// <summary>The picture and the name label of a local seat (1 to 4), for the player information.</summary>
    public (Image? Picture, Text? Name) SeatView(int seat)
    {
        var player = (Player)(seat - 1);
        var own = PlayerProfile[seat - 1];
        var picture = own is { Element.ActiveSelf: true } ? own : Element.Find("Content/ProfilePanel/" + Seats.Tag(player))?.GetComponent<Image>();
        return (picture, Element.Find("Content/PlayerNamePanel/" + Seats.Tag(player) + "/Text")?.GetComponent<Text>());
    }

    /// <summary>Starts 15 s for a local seat: its ring shows, full, and every other ring goes.</summary>
    public void StartPlayerTimer(Player Turn)
    {
        TimerValue = TurnSeconds;
        RunningFor = Turn;
        foreach (var seat in Seats.All)
        {
            if (PlayerTimer[(int)seat] is { } ring)
            {
                ring.FillAmount = 1;
                ring.Element.SetActive(seat == Turn);
            }
        }
    }

    public void StopTimer(Player Turn)
    {
        RunningFor = null;
        if (PlayerTimer[(int)Turn] is { } ring)
        {
            ring.FillAmount = 0;
            ring.Element.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (RunningFor is not { } running)
        {
            return;
        }

        // The user's own roll or choice on its way through the room was made in time.
        if (running != Player.Player1 || GetComponent<StartOnlineGame>() is not { AwaitsOwnMove: true })
        {
            TimerValue -= (float)World.DeltaTime;
        }

        if (PlayerTimer[(int)running] is { } ring)
        {
            ring.FillAmount = Math.Clamp(TimerValue / TurnSeconds, 0, 1);
        }

        if (TimerValue < 0)
        {
            GetComponent<StartOnlineGame>()?.TimeRanOut(running == Player.Player1, -TimerValue);
        }
        else if (TimerValue < TakeoverSeconds && GetComponent<Gameplay>() is { IsOnline: true, PlayerTurn: Player.Player1 })
        {
            Online?.ControlGoneFromUser();
        }
    }

    /// <summary>The room's time-out of the turn: the turn ends, and the seat's time-out is counted.</summary>
    public void EndTurnByTimeOut()
    {
        if (GetComponent<Gameplay>() is not { } board)
        {
            return;
        }

        var seat = board.PlayerTurn;
        GameLog.TurnTimedOut(World.Log, seat.ToString());
        RunningFor = null;

        // A seat the match has already passed over (it left meanwhile) has no turn to end: this device's run of it is over all the same.
        if (Online?.ApplyTimeOut() is not MatchRefusal.None)
        {
            Online?.EndOfRoll();
            return;
        }

        UpdateTimerInfo(seat);
    }

    /// <summary>The match counted a time-out of the seat: its marks show the count in red; the third takes it out of the match.</summary>
    public void UpdateTimerInfo(Player seat)
    {
        int index = (int)seat;
        int count = TimeOuts(seat);
        for (int mark = 0; mark < Math.Min(count, PlayerTimeOut[index].Count); mark++)
        {
            PlayerTimeOut[index][mark].Color = TimeOutColor;
        }

        if (count != TimeOutsBeforeLeaving)
        {
            return;
        }

        if (seat == Player.Player1)
        {
            World.Instances.Get<PanelStack>()?.ShowToast(TimedOutToast);
            GetComponent<StartOnlineGame>()?.EndGame();
        }
        else
        {
            // Every device counted the same time-outs: the seat is out here at once, whether or not its device is still there to leave.
            GetComponent<StartOnlineGame>()?.SeatTimedOut(seat);
        }
    }
}
