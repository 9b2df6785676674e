using Rollaroo.Engine;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Game.Online.Payloads;
using Rollaroo.Game.Platform;
using Rollaroo.Engine.Drawing;

namespace Rollaroo.Game.Frontend;

/// <summary>The seats of an online match as the menu fills them: names at once, then each opponent's record and picture.</summary>
public partial class MainScreen
{
    /// <summary>How often a record that is not there yet (a player who has only just logged in) is asked for.</summary>
    public const int RecordAttempts = 3;
    public const double RecordRetrySeconds = 2;

    private void AnswerSeating(Element board)
    {
        if (board.GetComponent<StartOnlineGame>() is { } driver && board.GetComponent<OnlineTimer>() is { } timer)
        {
            driver.OwnSeated += () => SeatUser(timer);
            driver.OpponentSeated += (seat, nickName, recordKey, number) =>
            {
                // The nickname at once; the name, picture and totals of the record when it arrives.
                NameSeat(seat, nickName);
                AssignNaming(timer, recordKey, number, driver.OwnSeatNumber);
            };
        }
    }

    private void SeatUser(OnlineTimer timer)
    {
        NameSeat(Player.Player1, _stack.UserName is { Length: > 0 } own ? own : "You");
        if (UserProfile?.Sprite is { } picture && PictureStore.IsPicture(picture) && timer.PlayerProfile[0] is { } ownPicture)
        {
            ownPicture.Sprite = picture;
            ownPicture.Element.SetActive(true);
        }
    }

    private void NameSeat(Player seat, string name)
    {
        SetName(seat, name);
        WriteSeatName(seat, name);
    }

    /// <summary>
    /// Reads another player's record (its key is their "Info") and fills their seat panel with it. A player who
    /// logged in a moment ago may not have their record written yet: it is asked for again a few times.
    /// </summary>
    public void AssignNaming(OnlineTimer timer, string AccessToken, int RemoteID, int LocalID)
    {
        if (AccessToken.Length > 0)
        {
            timer.StartRoutine(ReadRecord(timer, _score.RecordAddress(AccessToken), RemoteID, LocalID));
        }
    }

    private IEnumerator<Wait> ReadRecord(OnlineTimer timer, string address, int remoteId, int localId)
    {
        for (int attempt = 1; attempt <= RecordAttempts; attempt++)
        {
            UserInformation? record = null;
            bool answered = false;
            Web.Get(World, address, answer => (record, answered) = (answer.IsSuccess ? UserInformation.FromJson(answer.Text) : null, true));
            yield return Wait.Until(() => answered);
            if (record is not null)
            {
                UpdateUserInfo(timer, record, remoteId, localId);
                yield break;
            }

            yield return Wait.Seconds(RecordRetrySeconds);
        }
    }

    /// <summary>Fills the seat panel of room seat <paramref name="RemoteID"/> as this device (<paramref name="LocalID"/>) sees it.</summary>
    public void UpdateUserInfo(OnlineTimer timer, UserInformation Info, int RemoteID, int LocalID)
    {
        int seats = _multiplayer.RoomPlayer;
        int s = seats == 2 ? 3 : RemoteID is >= 1 and <= 4 && RemoteID != LocalID ? (int)StartOnlineGame.LocalSeat(RemoteID, LocalID, 4) + 1 : 0;
        if (s is >= 2 and <= 4)
        {
            SetName((Player)(s - 1), Info.UserName);
            LoadSeatPicture(timer, Info.LoginType == LoginManager.GuestKind ? "" : Info.AccessToken, timer.PlayerProfile[s - 1]);
            _score.SetSeatRecord(s, Info);
        }

        foreach (var seat in new[] { Player.Player2, Player.Player3, Player.Player4 })
        {
            WriteSeatName(seat, NameOf(seat));
        }
    }

    /// <summary>
    /// A user's own picture over the seat's coloured one. A guest has none: the seat keeps its coloured picture,
    /// which already says "a player with no account" as the menu's guest picture does.
    /// </summary>
    private static void LoadSeatPicture(OnlineTimer timer, string userID, Image? Profile)
    {
        if (Profile is null || userID.Length == 0)
        {
            return;
        }

        // The picture element stays hidden, and the coloured one shows, until a downloaded picture is in it.
        ProfilePictures.Show(timer, userID, Profile, shown: () => Profile.Element.SetActive(true));
    }
}
