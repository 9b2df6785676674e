using Rollaroo.Engine;
using Rollaroo.Engine.Components;
using Rollaroo.Engine.Drawing;
using Rollaroo.Engine.Elements;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Online;

/// <summary>
/// The turn timer of an online match: a ring around the picture of the seat in turn empties over 15
/// seconds; the user loses the controls in the last 2; at the end the turn is over on this device and
/// the seat's next time-out mark turns red. The user's third time-out takes the device out of the room.
/// Every device times every turn itself.
/// </summary>
public class OnlineTimer : Component
{
    public const float TurnSeconds = 15f;
    public const float TakeoverSeconds = 2f;
    public const int TimeOutsBeforeLeaving = 3;

    public static readonly Color TimeOutColor = Color.FromHex("#E53935");
    public static readonly Color MarkColor = Color.White.WithAlpha(0.35f);

    public static OnlineTimer? Instance
    {
        get => World.Current.Instances.Get<OnlineTimer>();
        set => World.Current.Instances.Set(value);
    }

    /// <summary>The rings of local seats 1 to 4.</summary>
    public readonly Image?[] PlayerTimer = new Image?[4];

    /// <summary>Three marks per local seat.</summary>
    public readonly List<Image>[] PlayerTimeOut = [[], [], [], []];

    /// <summary>Time-outs counted per local seat.</summary>
    public readonly int[] PlayerTimeOutCnt = new int[4];

    public float TimerValue = TurnSeconds;
    public bool IsTimerStart;
    public Player CurrentTurn;

    private OnlineGamePlay? Online => GetComponent<OnlineGamePlay>();

    private bool IsOnline => World.Instances.Get<MainScreen>()?.IsOnline ?? false;

    protected override void Start() => World.Instances.Register(this);

    /// <summary>Starts 15 s for a local seat: its ring shows, full, and every other ring goes.</summary>
    public void StartPlayerTimer(Player Turn)
    {
        TimerValue = TurnSeconds;
        IsTimerStart = true;
        foreach (var seat in Seats.All)
        {
            if (PlayerTimer[(int)seat] is { } ring)
            {
                ring.FillAmount = 1;
                ring.Element.SetActive(seat == Turn);
            }
        }

        CurrentTurn = Turn;
    }

    public void StopTimer(Player Turn)
    {
        IsTimerStart = false;
        if (PlayerTimer[(int)Turn] is { } ring)
        {
            ring.FillAmount = 0;
            ring.Element.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!IsTimerStart)
        {
            return;
        }

        TimerValue -= (float)World.DeltaTime;
        if (PlayerTimer[(int)CurrentTurn] is { } ring)
        {
            ring.FillAmount = Math.Clamp(TimerValue / TurnSeconds, 0, 1);
        }

        if (TimerValue < 0)
        {
            TurnChangeDueToTimer();
        }
        else if (TimerValue < TakeoverSeconds && IsOnline && GetComponent<Gameplay>()?.PlayerTurn == Player.Player1)
        {
            Online?.ControlGoneFromUser();
        }
    }

    /// <summary>The time is up: the turn ends on this device, and the seat's time-out is counted.</summary>
    public void TurnChangeDueToTimer()
    {
        GameLog.TurnTimedOut(World.Log, CurrentTurn.ToString());
        IsTimerStart = false;
        Online?.ForcefullyTurnChanged();
        if (IsOnline && GetComponent<Gameplay>() is { } board)
        {
            UpdateTimerInfo(board.PlayerTurn);
        }
    }

    /// <summary>Draws the seat's next mark red; the user's third time-out leaves the room.</summary>
    public void UpdateTimerInfo(Player seat)
    {
        int index = (int)seat;
        int count = PlayerTimeOutCnt[index];
        if (count < PlayerTimeOut[index].Count)
        {
            PlayerTimeOut[index][count].Color = TimeOutColor;
        }

        PlayerTimeOutCnt[index] = count + 1;
        if (seat == Player.Player1 && PlayerTimeOutCnt[index] == TimeOutsBeforeLeaving)
        {
            GetComponent<StartOnlineGame>()?.EndGame();
        }
    }
}
