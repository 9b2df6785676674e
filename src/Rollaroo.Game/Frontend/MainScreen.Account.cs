using System.Text.Json;
using Rollaroo.Engine;
using Rollaroo.Game.Platform;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Frontend;

/// <summary>The main menu's user: name and picture, the player information, the leaderboard, logging out and the update check.</summary>
public partial class MainScreen
{
    public const string LoginCaption = "Login";
    public const string LogoutCaption = "Logout";

    /// <summary>The remote settings' address on the game server.</summary>
    public const string RemoteConfigURL = "/config.json";

    /// <summary>The leaderboard's address on the game server: as many rows as the panel has (ten).</summary>
    public const string LeaderboardURL = "/db/leaderboard?limit=10";

    /// <summary>The user's picture on the menu.</summary>
    public Image? UserProfile;

    /// <summary>The caption of the login/logout button.</summary>
    public Text? LoginType;

    /// <summary>The picture shown for guests.</summary>
    public string Guest = ProfilePictures.GuestSprite;

    /// <summary>Opens the leaderboard; pressable once the records have arrived.</summary>
    public Button? LeaderBoard;

    /// <summary>The leaderboard panel, part of the scene and hidden until asked for.</summary>
    public Element? LeaderBoardObject;

    /// <summary>The leaderboard's rows: accounts, most wins first, as the server ranks them.</summary>
    public List<LeaderboardRow> FBUsers = [];

    public Element? Showupdate;
    public Element? PlayerInformation;

    private void StartAccount()
    {
        if (LeaderBoard is not null)
        {
            LeaderBoard.Interactable = false;
        }

        LoadProfilePicture(_stack.user_id, UserProfile);
        _score.ReloadRecord();
        GetUsers();
        HandleRemoteUpdate();
    }

    /// <summary>Shows the user: the guest picture and "Login" for a guest, else "Logout" and the account's picture.</summary>
    public void LoadProfilePicture(string userID, Image? Profile)
    {
        if (userID.Length == 0)
        {
            if (Profile is not null)
            {
                Profile.Sprite = Guest;
            }

            SetLoginCaption(LoginCaption);
            HideLoginPanel(LoginManager.GuestKind);
            return;
        }

        SetLoginCaption(LogoutCaption);
        HideLoginPanel(LoginManager.AccountKind);
        ProfilePictures.Show(this, userID, Profile, Guest);
    }

    /// <summary>Reads the leaderboard from the server; it ranks the accounts, most wins first.</summary>
    public void GetUsers()
    {
        Web.Get(World, LeaderboardURL, answer =>
        {
            if (Element.IsDestroyed || !answer.IsSuccess || LeaderboardRow.ReadAll(answer.Text) is not { } rows)
            {
                return;
            }

            FBUsers = rows;
            if (LeaderBoard is not null)
            {
                LeaderBoard.Interactable = true;
            }
        });
    }

    /// <summary>Reads the leaderboard's records when they have not arrived yet.</summary>
    public void GetUsersIfMissing()
    {
        if (LeaderBoard is { Interactable: false })
        {
            GetUsers();
        }
    }

    public void ShowLeaderboard()
    {
        if (LeaderBoardObject is null)
        {
            return;
        }

        LeaderBoardObject.SetActive(true);
        LeaderBoardObject.SetAsLastSibling();
        LeaderBoardObject.GetComponent<Leaderboard>()?.UpdateDataOnLeaderBoard(FBUsers, Guest);
        _stack.Push(LeaderBoardObject);
    }

    public void PlayerInformationDialogue()
    {
        var panel = Panels.Open<PlayerInfo>(World, Canvas, ResourcePaths.PlayerInfo, "PlayerInfo");
        if (panel is null)
        {
            return;
        }

        PlayerInformation = panel.Element;
        _stack.Push(panel.Element);
        panel.ShowUserInformation();
    }

    /// <summary>The login/logout button: an account user signs out; either way back to the login screen.</summary>
    public void LoginOrLogout()
    {
        if (_stack.user_id.Length > 0)
        {
            FBLogout();
        }
        else
        {
            LoadLoginScene();
        }
    }

    public void FBLogout()
    {
        if (World.Settings.GetString(LoginManager.LoginKey, LoginManager.AccountKind) == LoginManager.AccountKind)
        {
            World.Services.Get<ISignInClient>()?.LogOut();
            if (Name is not null)
            {
                Name.Value = "";
            }

            if (UserProfile is not null)
            {
                UserProfile.Sprite = null;
            }

            _stack.user_id = "";
            _stack.UserName = "";

            World.Settings.SetString(LoginManager.LoginKey, "");
            World.Settings.Save();
        }

        LoadLoginScene();
    }

    public void LoadLoginScene() => _stack.LoadLoginScene();

    /// <summary>Asks for the remote settings; a "Version" above this build's opens the update notice.</summary>
    public void HandleRemoteUpdate()
    {
        Web.Get(World, RemoteConfigURL, answer =>
        {
            if (Element.IsDestroyed || !answer.IsSuccess)
            {
                return;
            }

            if (RemoteVersion(answer.Text, CurrentVersion) > CurrentVersion)
            {
                ShowUpdateDialogue();
            }
        });
    }

    /// <summary>The float "Version" of the remote settings, or <paramref name="fallback"/> when it is missing or unreadable.</summary>
    public static float RemoteVersion(string text, float fallback)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("Version", out var version)
                && version.ValueKind == JsonValueKind.Number && version.TryGetSingle(out float value)
                ? value
                : fallback;
        }
        catch (JsonException)
        {
            return fallback;
        }
    }

    public void ShowUpdateDialogue()
    {
        var panel = OpenDialog(ResourcePaths.UpdateDialogue, "ShowUpdate");
        if (panel is null)
        {
            return;
        }

        Showupdate = panel.Element;
        _stack.Push(panel.Element);
        panel.Confirm?.AddListener(RateUs);
        panel.Close?.AddListener(_stack.CloseButton);
    }

    private void SetLoginCaption(string caption)
    {
        if (LoginType is not null)
        {
            LoginType.Value = caption;
        }
    }
}
