using Rollaroo.Engine;
using Rollaroo.Engine.Drawing;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online.Payloads;
using Rollaroo.Game.Platform;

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
    public const int TimeOutsBeforeLeaving = 3;

    public static readonly Color TimeOutColor = Color.FromHex("#E53935");
    public static readonly Color MarkColor = Color.White.WithAlpha(0.35f);

    /// <summary>The rings of local seats 1 to 4.</summary>
    public readonly Image?[] PlayerTimer = new Image?[4];

    /// <summary>Three marks per local seat.</summary>
    public readonly List<Image>[] PlayerTimeOut = [[], [], [], []];

    /// <summary>Time-outs counted per local seat.</summary>
    public readonly int[] PlayerTimeOutCnt = new int[4];

    /// <summary>The users' own pictures on the seat panels of local seats 1 to 4, shown once one has arrived.</summary>
    public readonly Image?[] PlayerProfile = new Image?[4];

    /// <summary>The seat panels' buttons that open the player information.</summary>
    public readonly Button?[] PlayerInfo = new Button?[4];

    /// <summary>The picture of a computer seat.</summary>
    public string ComputerAvatar = "avatar/computer";

    public float TimerValue = TurnSeconds;
    public bool IsTimerStart;
    public Player CurrentTurn;

    private OnlineGamePlay? Online => GetComponent<OnlineGamePlay>();

    private bool IsOnline => World.Instances.Get<MainScreen>()?.IsOnline ?? false;

    protected override void Start()
    {
        World.Instances.Register(this);
        var main = World.Instances.Get<MainScreen>();
        if (main is { IsComputer: true })
        {
            for (int seat = 1; seat < 4; seat++)
            {
                if (Element.Find("Content/ProfilePanel/" + Seats.Tag((Player)seat))?.GetComponent<Image>() is { } avatar)
                {
                    avatar.Sprite = ComputerAvatar;
                }
            }
        }

        if (main is not { IsOnline: true })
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

    /// <summary>How often a record that is not there yet (a player who has only just logged in) is asked for.</summary>
    public const int RecordAttempts = 3;
    public const double RecordRetrySeconds = 2;

    /// <summary>
    /// Reads another player's record (its key is their "Info") and fills their seat panel with it. A player who
    /// logged in a moment ago may not have their record written yet: it is asked for again a few times.
    /// </summary>
    public void AssignNaming(string AccessToken, int RemoteID, int LocalID)
    {
        if (AccessToken.Length > 0 && World.Instances.Get<ScoreManager>() is { } score)
        {
            StartRoutine(ReadRecord(score.RecordAddress(AccessToken), RemoteID, LocalID));
        }
    }

    private IEnumerator<Wait> ReadRecord(string address, int remoteId, int localId)
    {
        for (int attempt = 1; attempt <= RecordAttempts; attempt++)
        {
            UserInformation? record = null;
            bool answered = false;
            Web.Get(World, address, answer => (record, answered) = (answer.IsSuccess ? UserInformation.FromJson(answer.Text) : null, true));
            yield return Wait.Until(() => answered);
            if (record is not null)
            {
                UpdateUserInfo(record, remoteId, localId);
                yield break;
            }

            yield return Wait.Seconds(RecordRetrySeconds);
        }
    }

    /// <summary>Fills the seat panel of room seat <paramref name="RemoteID"/> as this device (<paramref name="LocalID"/>) sees it.</summary>
    public void UpdateUserInfo(UserInformation Info, int RemoteID, int LocalID)
    {
        var main = World.Instances.Get<MainScreen>();
        int seats = World.Instances.Get<MultiplayerManager>()?.RoomPlayer ?? 2;
        int s = seats == 2 ? 3 : RemoteID is >= 1 and <= 4 && RemoteID != LocalID ? (int)StartOnlineGame.LocalSeat(RemoteID, LocalID, 4) + 1 : 0;
        if (s is >= 2 and <= 4 && main is not null)
        {
            main.SetName((Player)(s - 1), Info.UserName);
            LoadProfilePicture(Info.LoginType == LoginManager.GuestKind ? "" : Info.AccessToken, PlayerProfile[s - 1]);
            World.Instances.Get<ScoreManager>()?.SetSeatRecord(s, Info);
        }

        if (main is not null)
        {
            main.WriteSeatName(Player.Player2, main.Player2Name);
            main.WriteSeatName(Player.Player3, main.Player3Name);
            main.WriteSeatName(Player.Player4, main.Player4Name);
        }
    }

    /// <summary>
    /// A user's own picture over the seat's coloured one. A guest has none: the seat keeps its coloured picture,
    /// which already says "a player with no account" as the menu's guest picture does.
    /// </summary>
    public void LoadProfilePicture(string userID, Image? Profile)
    {
        if (Profile is null || userID.Length == 0)
        {
            return;
        }

        // The picture element stays hidden, and the coloured one shows, until a downloaded picture is in it.
        ProfilePictures.Show(this, userID, Profile, shown: () => Profile.Element.SetActive(true));
    }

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

        // The user's own roll or choice on its way through the room was made in time.
        if (CurrentTurn != Player.Player1 || GetComponent<StartOnlineGame>() is not { AwaitsOwnMove: true })
        {
            TimerValue -= (float)World.DeltaTime;
        }

        if (PlayerTimer[(int)CurrentTurn] is { } ring)
        {
            ring.FillAmount = Math.Clamp(TimerValue / TurnSeconds, 0, 1);
        }

        if (TimerValue < 0)
        {
            GetComponent<StartOnlineGame>()?.TimeRanOut(CurrentTurn == Player.Player1, -TimerValue);
        }
        else if (TimerValue < TakeoverSeconds && IsOnline && GetComponent<Gameplay>()?.PlayerTurn == Player.Player1)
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
        IsTimerStart = false;

        // A seat the match has already passed over (it left meanwhile) has no turn to end: this device's run of it is over all the same.
        if (Online?.ApplyTimeOut() is not MatchRefusal.None)
        {
            Online?.EndOfRoll();
        }

        UpdateTimerInfo(seat);
    }

    /// <summary>Draws the seat's next mark red; a seat's third time-out takes it out of the match.</summary>
    public void UpdateTimerInfo(Player seat)
    {
        int index = (int)seat;
        int count = PlayerTimeOutCnt[index];
        if (count < PlayerTimeOut[index].Count)
        {
            PlayerTimeOut[index][count].Color = TimeOutColor;
        }

        PlayerTimeOutCnt[index] = count + 1;
        if (PlayerTimeOutCnt[index] != TimeOutsBeforeLeaving)
        {
            return;
        }

        if (seat == Player.Player1)
        {
            GetComponent<StartOnlineGame>()?.EndGame();
        }
        else
        {
            // Every device counted the same time-outs: the seat is out here at once, whether or not its device is still there to leave.
            GetComponent<StartOnlineGame>()?.SeatTimedOut(seat);
        }
    }
}
