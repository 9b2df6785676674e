using System.Globalization;
using System.Text;
using Rollaroo.Engine;
using Rollaroo.Game.Online;
using Rollaroo.Game.Online.Payloads;
using Rollaroo.Game.Platform;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The login screen of the splash scene. It waits for the room service, then lets the user in as a guest or with
/// an account (a returning account user goes straight in); either way it looks the user's record up, makes it
/// when there is none, copies the totals into the score holder and loads the game screen. However the room service
/// fails (no server, or a server whose answers the game cannot use), the screen never waits for nothing: "Play
/// Offline" is there from the first moment, a failure offers to try again or to play offline, and the back key plays
/// offline. Meanwhile the game keeps looking for the server in the background, and online unlocks once it answers.
/// </summary>
public class LoginManager : Component, IBackHandler
{
    public const string LoginKey = SettingsKeys.Login;
    public const string AccessTokenKey = SettingsKeys.AccessToken;
    public const string UserNameKey = SettingsKeys.UserName;
    public const string GuestKind = UserRecord.GuestLogin;
    public const string AccountKind = UserRecord.SocialLogin;
    public const int GuestNameLength = 8;

    public Element? LoadingPanel;
    public Text? ConnectionStatus;
    public Button? GuestLoginButton;
    public Button? FaceBookLoginButton;
    public Element? FailedToConnect;

    /// <summary>The user's record being looked up, made or loaded.</summary>
    public UserInformation Info = new("", "", "", 0, 0);

    private bool _sceneRequested;
    private bool _signingIn;
    private bool _offlineChosen;

    private StackManager _stack = null!;
    private ScoreManager _score = null!;
    private Online.MultiplayerManager? _multiplayer;

    protected override void OnDestroy()
    {
        if (_multiplayer is { } multiplayer)
        {
            multiplayer.ConnectedToRooms -= OnConnected;
            multiplayer.ConnectionLost -= ShowFailedToConnect;
        }
    }

    private IRoomService? Rooms => World.Services.Get<IRoomService>();

    private ISignInClient? SignIn => World.Services.Get<ISignInClient>();

    protected override void Start()
    {
        World.Instances.Register(this);
        _stack = World.Instances.Require<StackManager>();
        _score = World.Instances.Require<ScoreManager>();
        _multiplayer = World.Instances.Require<Online.MultiplayerManager>();
        _multiplayer.ConnectedToRooms += OnConnected;
        _multiplayer.ConnectionLost += ShowFailedToConnect;
        if (_stack.ReturningToLogin)
        {
            HideLoadingPanel();
            return;
        }

        if (SignIn is { } signIn)
        {
            if (signIn.IsInitialized)
            {
                signIn.ActivateApp();
            }
            else
            {
                signIn.Init(signIn.ActivateApp);
            }
        }

        // A device with no room service has nothing to wait for; the others wait with the buttons off.
        if (Rooms is not { } rooms)
        {
            HideLoadingPanel();
        }
        else if (rooms.IsConnected)
        {
            OnConnected();
        }
        else
        {
            SetOffButton();
        }
    }

    protected override void Update()
    {
        // An attempt that failed before this screen was there, or whose failure no event told, leaves the loading
        // panel waiting for nothing: say so now.
        if (LoadingPanel is { ActiveSelf: true } && FailedToConnect is { ActiveSelf: false } && Rooms is { IsConnected: false, IsConnecting: false })
        {
            ShowFailedToConnect();
        }

        if (ConnectionStatus is not null)
        {
            ConnectionStatus.Value = Rooms switch
            {
                null => "Offline",
                { IsConnected: true } => "Connected",
                { IsConnecting: true } => "Connecting",
                _ => "Disconnected",
            };
        }
    }

    /// <summary>The room service is there (or the player goes on without it): a returning account user goes straight in; everyone else may choose.</summary>
    public void OnConnected()
    {
        if (World.Settings.GetString(LoginKey) == AccountKind && !_sceneRequested)
        {
            SetOffButton();
            LoadYourAsyncScene();
            InitializeAlreadyLogin();
        }

        FailedToConnect?.SetActive(false);
        HideLoadingPanel();
    }

    /// <summary>
    /// The back key on this screen: while it waits for the room service, stop waiting and offer the way on without
    /// it; while it offers that, play offline. With the buttons showing it has nothing to do.
    /// </summary>
    public bool OnBack()
    {
        if (FailedToConnect is { ActiveSelf: true })
        {
            PlayOffline();
            return true;
        }

        if (LoadingPanel is { ActiveSelf: true } && !_sceneRequested)
        {
            ShowFailedToConnect();
            return true;
        }

        return false;
    }

    /// <summary>The room service is lost while this screen shows: say so, and offer to try again or to play offline.</summary>
    public void ShowFailedToConnect()
    {
        // A player who chose to play offline is not asked again: the game goes on looking in the background.
        if (!_sceneRequested && !_offlineChosen)
        {
            FailedToConnect?.SetActive(true);
        }
    }

    /// <summary>The retry of the no-connection panel: hide it and connect again.</summary>
    public void RetryConnection()
    {
        _offlineChosen = false;
        FailedToConnect?.SetActive(false);
        LoadingPanel?.SetActive(true);
        SetOffButton();
        Rooms?.Reconnect();
        if (Rooms is { IsConnected: true })
        {
            // It came back while the panel showed: nothing to wait for.
            OnConnected();
        }
    }

    /// <summary>
    /// Goes on without the room service: the login buttons, and the game offline. A returning account user goes
    /// in as themselves; their record is read once the server is back.
    /// </summary>
    public void PlayOffline()
    {
        _offlineChosen = true;
        FailedToConnect?.SetActive(false);
        OnConnected();
    }

    /// <summary>The screen is ready: the loading panel goes and, unless a login is already on its way, the buttons work.</summary>
    public void HideLoadingPanel()
    {
        LoadingPanel?.SetActive(false);
        if (!_sceneRequested && !_signingIn)
        {
            SetOnButton();
        }
    }

    public void SetOffButton() => SetButtons(false);

    public void SetOnButton()
    {
        _signingIn = false;
        SetButtons(true);
    }

    /// <summary>An account user of an earlier run: in again with the kept id and name.</summary>
    public void InitializeAlreadyLogin()
    {
        _stack.user_id = World.Settings.GetString(AccessTokenKey);
        _stack.UserName = World.Settings.GetString(UserNameKey);

        // The kept sign-in is renewed on the way; one the server no longer takes signs the user out.
        SignIn?.Refresh(valid =>
        {
            if (!valid)
            {
                GameLog.SignInExpired(World.Log);
                World.Settings.SetString(LoginKey, "");
                World.Settings.Save();
                _stack.ReturnToLogin("Please sign in again");
            }
        });
        ReadOrCreateRecord(AccountKind, _stack.user_id, _stack.UserName);
    }

    /// <summary>The "Sign in" button: the account panel; its outcome goes to <see cref="HandleLoginResult"/>.</summary>
    public void FBLogin()
    {
        _signingIn = true;
        SetOffButton();
        if (SignIn is not { } signIn)
        {
            SetOnButton();
            _stack.ShowToast("Signing in needs the game server");
            return;
        }

        signIn.LogInWithReadPermissions(["public_profile", "email"], HandleLoginResult);
    }

    public void HandleLoginResult(SignInResult? result)
    {
        GameLog.LoginResult(World.Log, result?.ToString() ?? "none");
        if (result is null)
        {
            return;
        }

        if (result.Error is not null)
        {
            SetOnButton();
            return;
        }

        if (result.Cancelled)
        {
            SetOnButton();
            GameLog.LoginCancelled(World.Log);
            return;
        }

        if (SignIn is not { IsLoggedIn: true } signIn)
        {
            return;
        }

        string userId;
        if (result.RawResult.Length == 0)
        {
            userId = signIn.CurrentAccessToken?.ToString() ?? "";
        }
        else
        {
            userId = JsonMembers.String(result.RawResult, "user_id") ?? "";
        }

        _stack.user_id = userId;

        World.Settings.SetString(AccessTokenKey, userId);
        World.Settings.Save();
        signIn.API("/me", HandlUserNameResult);
    }

    public void HandlUserNameResult(SignInResult? result)
    {
        GameLog.NameResult(World.Log, result?.ToString() ?? "none");
        if (result is null)
        {
            return;
        }

        // The screen must not stay with its buttons off: the player may try again, or play as a guest.
        if (result.Error is not null)
        {
            GameLog.NameFailed(World.Log);
            SetOnButton();
            _stack.ShowToast("Could not read your profile");
            return;
        }

        if (result.Cancelled)
        {
            GameLog.NameCancelled(World.Log);
            SetOnButton();
            return;
        }

        if (result.RawResult.Length == 0)
        {
            return;
        }

        var name = result.ResultDictionary.TryGetValue("name", out var value) ? value : "";
        _stack.UserName = name;
        World.Settings.SetString(LoginKey, AccountKind);
        World.Settings.SetString(UserNameKey, name);
        World.Settings.Save();
        ReadOrCreateRecord(AccountKind, _stack.user_id, name);
    }

    /// <summary>The "Play as Guest" button: a guest is known by the device's identifier and plays under the name it picked, or the identifier's end.</summary>
    public void GuestLogin()
    {
        if (_sceneRequested || World.Scenes.IsLoading)
        {
            return;
        }

        _signingIn = true;
        SetOffButton();
        var id = DeviceIdentity.Of(World);
        var name = GuestName.Of(World, id);
        _stack.UserName = name;
        _stack.user_id = "";

        World.Settings.SetString(LoginKey, GuestKind);
        World.Settings.Save();
        ReadOrCreateRecord(GuestKind, id, name);
    }

    /// <summary>
    /// Reads the user's record; a missing one is made afresh with zero totals. When no answer comes (the server is
    /// away) the user goes on with zero totals for now, and nothing is written over the record they may have.
    /// </summary>
    public void ReadOrCreateRecord(string LoginType, string AccessToken, string UserName)
    {
        // The game screen may replace this one before the answer comes: the answer is applied without it.
        var world = World;
        bool alreadyLoading = _sceneRequested;
        _score.LoadRecord(LoginType, AccessToken, UserName, record => Finish(world, record, loadScene: !alreadyLoading));
    }

    private static void Finish(World world, UserInformation record, bool loadScene)
    {
        GameLog.SignedIn(world.Log, record.UserName, record.AccessToken, record.LoginType);

        // The login screen may have gone while the record was on its way.
        if (world.Instances.Get<LoginManager>() is { } login)
        {
            login.Info = record;
            if (loadScene)
            {
                login.LoadGameScene();
            }
        }
        else if (loadScene && !world.Scenes.IsLoading)
        {
            world.Scenes.LoadAsync(GameScenes.Game);
        }
    }

    /// <summary>Loads the game screen in the background, once.</summary>
    public void LoadGameScene() => LoadYourAsyncScene();

    public void LoadYourAsyncScene()
    {
        if (_sceneRequested)
        {
            return;
        }

        _sceneRequested = true;
        World.Scenes.LoadAsync(GameScenes.Game);
    }

    /// <summary>
    /// The profile service's path for a user's picture: "/{id}/picture", then "?g" and each parameter given
    /// ("&amp;width=", "&amp;height=", "&amp;type=", "&amp;redirect=false"), or the path alone when none is.
    /// </summary>
    public static string GetPictureQuery(string facebookID, int? width = null, int? height = null, string? type = null, bool onlyURL = false)
    {
        var path = string.Format(CultureInfo.InvariantCulture, "/{0}/picture", facebookID);
        var query = new StringBuilder();
        if (width is { } w)
        {
            query.Append("&width=").Append(w.ToString(CultureInfo.InvariantCulture));
        }

        if (height is { } h)
        {
            query.Append("&height=").Append(h.ToString(CultureInfo.InvariantCulture));
        }

        if (type is not null)
        {
            query.Append("&type=").Append(type);
        }

        if (onlyURL)
        {
            query.Append("&redirect=false");
        }

        return query.Length > 0 ? path + "?g" + query : path;
    }

    /// <summary>Downloads the picture at <paramref name="imgURL"/>; calls back with it when one came, not at all otherwise.</summary>
    public static IEnumerator<Wait> LoadImgEnumerator(World world, string imgURL, Action<string> callback)
    {
        bool finished = false;
        string? sprite = null;
        ProfilePictures.Fetch(world, imgURL, picture => (sprite, finished) = (picture, true));
        yield return Wait.Until(() => finished);
        if (sprite is not null)
        {
            callback(sprite);
        }
    }

    private void SetButtons(bool on)
    {
        if (GuestLoginButton is not null)
        {
            GuestLoginButton.Interactable = on;
        }

        if (FaceBookLoginButton is not null)
        {
            FaceBookLoginButton.Interactable = on;
        }
    }
}
