using Rollaroo.Engine;
using Rollaroo.Game.Online.Payloads;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The score holder, alive across scenes: the seat count of the match and its finishing order, the signed-in
/// user's totals and those of the online opponents, and the address of the records database.
/// </summary>
public class ScoreManager : Component
{
    /// <summary>Seats of the match being set up or played: 2 to 4, or 0 when none.</summary>
    public int SeatCount { get; private set; }

    public bool TwoPlayer => SeatCount == 2;

    public bool ThreePlayer => SeatCount == 3;

    public bool FourPlayer => SeatCount == 4;

    /// <summary>The signed-in user's kind of login and matches won and lost.</summary>
    public string LoginType = "";
    public int WinningHands;
    public int LosingHands;

    // The same for the users on seats 2 to 4 of this device's board in an online match, seat 2 first.
    private readonly (string LoginType, int Won, int Lost)[] _opponents = [("", 0, 0), ("", 0, 0), ("", 0, 0)];

    /// <summary>The records database's base address: a record is at this, its id and ".json".</summary>
    public string RecordsPath = "/db/users/";

    /// <summary>Whether the totals above came from the user's record (false while the server could not be asked).</summary>
    public bool RecordLoaded;

    // Whose record the totals are.
    private (string LoginType, string Id, string UserName)? _owner;

    protected override void Start()
    {
        World.Instances.Register(this);
        World.Scenes.KeepAcrossScenes(Element);
        // The server is back: what could not be read while it was away is read now.
        World.Instances.Require<Online.MultiplayerManager>().ConnectedToRooms += ReloadRecord;
        // The server counts online results itself: the totals are read again once it has counted a room's, and after
        // leaving a room (a player who left a running match has lost it).
        if (World.Services.Get<IRoomService>() is { } rooms)
        {
            rooms.ResultRecorded += _ => RefreshRecord();
            rooms.LeftRoom += RefreshRecord;
        }
    }

    /// <summary>The match being set up or played has <paramref name="seats"/> seats.</summary>
    public void SetSeatCount(int seats) => SeatCount = seats is >= 2 and <= 4 ? seats : 0;

    public void ClearSeatCount() => SetSeatCount(0);

    /// <summary>The address of the record under <paramref name="id"/>; the id is escaped, since ids also come from other devices.</summary>
    public string RecordAddress(string id) => RecordsPath + Uri.EscapeDataString(id) + ".json";

    public static UserInformation NewRecord(string loginType, string id, string userName) =>
        new(userName, loginType == LoginManager.GuestKind ? "" : id, loginType, 0, 0);

    /// <summary>
    /// Reads the user's record into the totals. A missing one is made with zero totals and written; when the server
    /// gives no answer the totals start at zero (with the results shown since) but nothing is written, so a record
    /// kept there is never lost, and the next read (at the menu, after a result) tries again. The counts are the
    /// server's: the game writes only the record's names.
    /// </summary>
    public void LoadRecord(string loginType, string id, string userName, Action<UserInformation> done)
    {
        // Another user's totals (after a logout) are not theirs: start this user from nothing read yet.
        if (_owner is not { } owner || owner.LoginType != loginType || owner.Id != id)
        {
            RecordLoaded = false;
            (LoginType, WinningHands, LosingHands) = (loginType, 0, 0);
        }

        _owner = (loginType, id, userName);

        if (id.Length == 0)
        {
            done(new UserInformation(userName, "", loginType, WinningHands, LosingHands));
            return;
        }

        Web.Get(World, RecordAddress(id), answer =>
        {
            UserInformation record;
            if (!answer.IsSuccess)
            {
                record = new UserInformation(userName, loginType == LoginManager.GuestKind ? "" : id, loginType, WinningHands, LosingHands);
                done(record);
                return;
            }

            var stored = UserInformation.FromJson(answer.Text);
            record = stored ?? NewRecord(loginType, id, userName);

            // Another user has logged in since the question was asked: this answer, and that login, are over.
            if (_owner is not { } now || now.LoginType != loginType || now.Id != id)
            {
                return;
            }

            // A guest's name is the guest's own pick: the record follows it, so that opponents read it there too.
            bool renamed = loginType == LoginManager.GuestKind && stored is not null && userName.Length > 0 && stored.UserName != userName;
            if (renamed)
            {
                record = record with { UserName = userName };
            }

            (LoginType, WinningHands, LosingHands) = (record.LoginType, record.TotalWinningHands, record.TotalLoseHands);
            RecordLoaded = true;
            if (renamed || stored is null)
            {
                SaveRecord(record);
            }

            done(record);
        });
    }

    /// <summary>The guest plays under another name from now on: the record is read again and written with it.</summary>
    public void RenameGuest(string name)
    {
        if (_owner is { } owner && owner.LoginType == LoginManager.GuestKind && owner.UserName != name)
        {
            LoadRecord(owner.LoginType, owner.Id, name, _ => { });
        }
    }

    /// <summary>Reads the record again when it could not be read before; nothing when it was.</summary>
    public void ReloadRecord()
    {
        if (!RecordLoaded && _owner is { } owner)
        {
            LoadRecord(owner.LoginType, owner.Id, owner.UserName, _ => { });
        }
    }

    /// <summary>Reads the record again whether or not it was read: the server has counted a result in it.</summary>
    public void RefreshRecord()
    {
        if (_owner is { } owner)
        {
            LoadRecord(owner.LoginType, owner.Id, owner.UserName, _ => { });
        }
    }

    /// <summary>
    /// An online result as the board showed it, counted in the totals at once for the menu; the server counts it in
    /// the record, and the next read of the record replaces these totals with its own.
    /// </summary>
    public void CountShownResult(bool won)
    {
        if (won)
        {
            WinningHands++;
        }
        else
        {
            LosingHands++;
        }

        ReloadRecord();
    }

    /// <summary>Copies a seat's record into its totals (seats 2 to 4).</summary>
    public void SetSeatRecord(int seat, UserInformation info)
    {
        if (seat is >= 2 and <= 4)
        {
            _opponents[seat - 2] = (info.LoginType, info.TotalWinningHands, info.TotalLoseHands);
        }
    }

    /// <summary>A seat's kind of login and totals: seat 1 is the signed-in user, 2 to 4 the online opponents.</summary>
    public (string LoginType, int Won, int Lost) SeatRecord(int seat) =>
        seat is >= 2 and <= 4 ? _opponents[seat - 2] : (LoginType, WinningHands, LosingHands);

    /// <summary>
    /// Writes the record's names (its counts as read, which the server keeps as they are): a guest's under this device's identifier, anyone else's under their id. Nobody
    /// waits for the answer; a write that fails is logged and the next one replaces the record anyway. Writes of one
    /// record go one at a time, in the order they are asked for (<see cref="RecordWriter"/>).
    /// </summary>
    public void SaveRecord(UserInformation Info)
    {
        var id = Info.LoginType == LoginManager.GuestKind ? DeviceIdentity.Of(World) : Info.AccessToken;
        if (id.Length == 0)
        {
            return;
        }

        World.Services.Get<RecordWriter>()!.Write(id, RecordAddress(id), Info);
    }
}
