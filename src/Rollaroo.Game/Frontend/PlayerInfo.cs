using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Game.Online;

namespace Rollaroo.Game.Frontend;

/// <summary>The player's information: picture, name, kind of login, matches won and lost; of the user or of a seat online.</summary>
public class PlayerInfo : Component
{
    public const string GuestCaption = "Guest Login";
    public const string AccountCaption = "Account Login";

    public Text? UserName;
    public Text? LoginType;
    public Text? WinHands;
    public Text? LoseHands;
    public Image? UserProfile;
    public Button? Closebtn;

    /// <summary>The player information of a local seat (1 to 4) of an online match, over the board.</summary>
    public static void OpenOver(Element board, int seat)
    {
        if (board.Parent is not { } canvas || Widgets.Panels.Open<PlayerInfo>(board.World, canvas, ResourcePaths.PlayerInfo, "PlayerInfo") is not { } panel)
        {
            return;
        }

        board.World.Instances.Require<StackManager>().Push(panel.Element);
        panel.ShowAllPlayerinformation(seat);
    }

    // Filled in the frame it is opened, from the game screen's menu or board.
    private MainScreen _menu = null!;
    private ScoreManager _score = null!;

    protected override void Awake()
    {
        _menu = World.Instances.Require<MainScreen>();
        _score = World.Instances.Require<ScoreManager>();
    }

    protected override void Start() => Closebtn?.AddListener(World.Instances.Require<StackManager>().CloseButton);

    /// <summary>Fills the panel with the signed-in user, as the main menu shows them.</summary>
    public void ShowUserInformation() => Fill(_menu.UserProfile?.Sprite, _menu.Name?.Value ?? "", _score.SeatRecord(1));

    /// <summary>Fills the panel with the user of seat 1 to 4 of an online match; any other seat leaves it as it is.</summary>
    public void ShowAllPlayerinformation(int PlayerIndex)
    {
        if (PlayerIndex == 1)
        {
            ShowUserInformation();
            return;
        }

        if (PlayerIndex is < 2 or > 4)
        {
            return;
        }

        var timer = _menu.GamePlayBoard?.GetComponent<OnlineTimer>();
        var (picture, name) = timer?.SeatView(PlayerIndex) ?? (null, null);
        Fill(picture?.Sprite, name?.Value ?? "", _score.SeatRecord(PlayerIndex));
    }

    private void Fill(string? picture, string name, (string LoginType, int Won, int Lost) record)
    {
        if (UserProfile is not null && picture is not null)
        {
            UserProfile.Sprite = picture;
        }

        if (UserName is not null)
        {
            UserName.Value = name;
        }

        if (LoginType is not null)
        {
            LoginType.Value = record.LoginType == LoginManager.GuestKind ? GuestCaption : AccountCaption;
        }

        if (WinHands is not null)
        {
            WinHands.Value = record.Won.ToString(CultureInfo.InvariantCulture);
        }

        if (LoseHands is not null)
        {
            LoseHands.Value = record.Lost.ToString(CultureInfo.InvariantCulture);
        }
    }
}
