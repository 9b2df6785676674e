using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>The two scenes: the splash screen with its way in, and the game screen with the main menu.</summary>
internal static class SceneTemplates
{
    /// <summary>The menu's top bar: its tallest piece (the 88-unit picture) ends just below the banner's strip, the top 92 units of the canvas.</summary>
    public const float TopBarY = 500;

    /// <summary>The same bar on a landscape canvas, just below the banner's strip there.</summary>
    public const float LandscapeTopBarY = 215;

    /// <summary>On a landscape canvas the title takes the left half and the buttons the right one, around these X.</summary>
    public const float LandscapeTitleX = -320;

    public const float LandscapeButtonsX = 320;

    public static void SplashScreen(World world)
    {
        world.CreateElement("Bootstrap").AddComponent<SceneBootstrap>();
        var canvas = Build.FillCanvas(Build.Picture(world, GameScenes.CanvasName, null, "background", Vector2.Zero, Build.CanvasSize));
        var login = canvas.AddComponent<LoginManager>();
        var panel = Build.FillCanvas(Build.Node(world, "LoginPanel", canvas, size: Build.CanvasSize));
        Title(world, panel);
        login.GuestLoginButton = Build.Button(world, "Guest", panel, "Play as Guest", new Vector2(0, -180), new Vector2(460, 104));
        login.GuestLoginButton.AddListener(login.GuestLogin);
        Build.Landscape(login.GuestLoginButton.Element, new Vector2(LandscapeButtonsX, 60));
        login.FaceBookLoginButton = Build.Button(world, "SignIn", panel, "Sign in", new Vector2(0, -305), new Vector2(460, 104), primary: false);
        login.FaceBookLoginButton.AddListener(login.FBLogin);
        Build.Landscape(login.FaceBookLoginButton.Element, new Vector2(LandscapeButtonsX, -65));
        // Off until the login screen is ready (the room service has answered, or there is none).
        login.GuestLoginButton.Interactable = false;
        login.FaceBookLoginButton.Interactable = false;
        var hint = Build.Label(world, "SignInHint", panel, "Sign in to keep your wins and join the leaderboard",
            new Vector2(0, -400), new Vector2(560, 70), 22, color: Engine.Drawing.Color.White.WithAlpha(0.75f));
        Build.Landscape(hint.Element, new Vector2(LandscapeButtonsX, -165));

        // Until the room service answers, the screen says what it is waiting for; offline play needs no waiting. Its
        // "Play Offline" sits where the no-connection panel has its own, so a failure never moves it from under a tap.
        var (loading, loadingContent) = Build.Dialog(world, "LoadingPanel", new Vector2(580, 440), "Connecting", slide: false);
        loading.SetParent(canvas);
        Build.Label(world, "Text", loadingContent, "Reaching the game server…", new Vector2(0, 65), new Vector2(500, 50), 28, color: GameColors.Secondary);
        login.ConnectionStatus = Build.Label(world, "ConnectionStatus", loadingContent, "", new Vector2(0, 15), new Vector2(500, 44), 24,
            color: GameColors.Secondary);
        Build.Button(world, "Offline", loadingContent, "Play Offline", new Vector2(130, -120), new Vector2(230, 88), primary: false, fontSize: 28)
            .AddListener(login.PlayOffline);
        login.LoadingPanel = loading;

        var (failed, failedContent) = Build.Dialog(world, "FailedToConnect", new Vector2(580, 440), "No Connection", slide: false);
        failed.SetParent(canvas);
        Build.Label(world, "Text", failedContent, "The game server cannot be reached.", new Vector2(0, 65), new Vector2(500, 44), 26,
            color: GameColors.Secondary);
        Build.Label(world, "More", failedContent, "Online play and your records need it.", new Vector2(0, 20), new Vector2(500, 44), 26,
            color: GameColors.Secondary);
        Build.Button(world, "Retry", failedContent, "Retry", new Vector2(-130, -120), new Vector2(230, 88)).AddListener(login.RetryConnection);
        Build.Button(world, "Offline", failedContent, "Play Offline", new Vector2(130, -120), new Vector2(230, 88), primary: false, fontSize: 28)
            .AddListener(login.PlayOffline);
        failed.SetActive(false);
        login.FailedToConnect = failed;
    }

    public static void GameScreen(World world)
    {
        world.CreateElement("Bootstrap").AddComponent<SceneBootstrap>();
        var canvas = Build.FillCanvas(Build.Picture(world, GameScenes.CanvasName, null, "background", Vector2.Zero, Build.CanvasSize));
        var menu = Build.FillCanvas(Build.Node(world, "MainMenu", canvas, size: Build.CanvasSize));
        var main = canvas.AddComponent<MainScreen>();
        main.MainMenu = menu;
        main.QuitAnswers = canvas.AddComponent<UIController>();
        main.QuitAnswers.MainMenu = menu;
        main.QuitAnswers.Menu = main;
        main.Screenshots = canvas.AddComponent<ShareScreenShot>();

        Title(world, menu);
        var computer = Build.Button(world, "PlayVsComputer", menu, "Play vs Computer", new Vector2(0, 50), new Vector2(480, 100));
        computer.AddListener(main.PlayVsComputer);
        var local = Build.Button(world, "PassAndPlay", menu, "Pass and Play", new Vector2(0, -65), new Vector2(480, 100));
        local.AddListener(main.PlayLocalPlayer);
        var online = Build.Button(world, "PlayOnline", menu, "Play Online", new Vector2(0, -180), new Vector2(480, 100));
        online.AddListener(main.SelectPlayerForOnline);
        var friends = Build.Button(world, "PlayWithFriends", menu, "Play with Friends", new Vector2(0, -295), new Vector2(480, 100));
        friends.AddListener(main.SelectPlayerForFriends);
        // On a landscape canvas the four of them make a column on the right, a little lower each.
        Engine.Button[] column = [computer, local, online, friends];
        for (int i = 0; i < column.Length; i++)
        {
            Build.Landscape(column[i].Element, new Vector2(LandscapeButtonsX, 120 - 90 * i), new Vector2(480, 84));
        }

        var past = Build.Button(world, "PastMatches", menu, "Past matches", new Vector2(0, 148), new Vector2(300, 64), primary: false, fontSize: 26);
        past.AddListener(main.ShowPastMatches);
        // The keyboard reaches the ways to play first.
        past.Element.AddComponent<FocusLast>();
        Build.Landscape(past.Element, new Vector2(LandscapeTitleX, -178), new Vector2(260, 56));

        main.OnlineEntries.Add(online.Element);
        main.OnlineEntries.Add(friends.Element);
        main.LeaderBoard = Build.Button(world, "LeaderBoardButton", menu, "Leaderboard", new Vector2(-235, -425), new Vector2(220, 88), primary: false, fontSize: 28);
        main.LeaderBoard.AddListener(main.ShowLeaderboard);
        main.LeaderBoard.Interactable = false;
        var settings = Build.Button(world, "Settings", menu, "Settings", new Vector2(0, -425), new Vector2(220, 88), primary: false);
        settings.AddListener(main.CreateSettingPanel);
        var quit = Build.Button(world, "Quit", menu, "Quit", new Vector2(235, -425), new Vector2(220, 88), primary: false);
        quit.AddListener(main.AskForConfirmation);
        Engine.Button[] row = [main.LeaderBoard, settings, quit];
        for (int i = 0; i < row.Length; i++)
        {
            Build.Landscape(row[i].Element, new Vector2(LandscapeButtonsX + 210 * (i - 1), -240), new Vector2(200, 76));
            Build.Landscape(row[i].Element.Find("Text")!, row[i].Element.Find("Text")!.Position, new Vector2(176, 60));
        }

        // The small row: the daily bonus, a video, other apps, and rating the game.
        var bonus = Small(world, menu, "DailyBonus", "Daily Bonus");
        bonus.AddListener(main.ShowDailyBonus);
        main.VideoButton = Small(world, menu, "WatchVideo", "Watch Video");
        main.VideoButton.AddListener(main.WatchVideoAd);
        var apps = Small(world, menu, "MoreApps", "More Apps");
        apps.AddListener(main.MoreApp);
        var rate = Small(world, menu, "RateUs", "Rate Us");
        rate.AddListener(main.RateUs);
        main.SmallRow.AddRange([bonus.Element, main.VideoButton.Element, apps.Element, rate.Element]);
        MainScreen.SpreadRow(main.SmallRow);
        main.OnlinePlayerCount = Build.Label(world, "OnlinePlayerCount", menu, "", new Vector2(0, -590), new Vector2(480, 44), 24,
            color: Engine.Drawing.Color.White.WithAlpha(0.75f));
        Build.Landscape(main.OnlinePlayerCount.Element, new Vector2(LandscapeTitleX, -245));
        // Who plays: the picture (a tap shows the player's information), the name, and the way to log in or out;
        // below the strip at the top of the window that the banner has to itself.
        var profile = Build.Picture(world, "UserProfile", menu, ProfilePictures.GuestSprite, new Vector2(-292, TopBarY), new Vector2(88));
        Build.Landscape(profile, new Vector2(-584, LandscapeTopBarY));
        profile.AddComponent<Button>().AddListener(main.PlayerInformationDialogue);
        profile.AddComponent<FocusLast>();
        main.UserProfile = profile.GetComponent<Image>();
        main.Name = Build.Label(world, "Name", menu, "", new Vector2(-40, TopBarY), new Vector2(380, 48), 30, bold: true);
        main.Name.Align = TextAlign.Left;
        Build.Landscape(main.Name.Element, new Vector2(-330, LandscapeTopBarY));
        var (login, caption) = Build.LabelledButton(world, "LoginType", menu, MainScreen.LoginCaption, new Vector2(262, TopBarY), new Vector2(170, 64), primary: false, fontSize: 26);
        login.AddListener(main.LoginOrLogout);
        Build.Landscape(login.Element, new Vector2(545, LandscapeTopBarY));
        login.Element.AddComponent<FocusLast>();
        main.LoginType = caption;
        main.LeaderBoardObject = AccountTemplates.Leaderboard(world, canvas).Element;
    }

    // A small button of the row; its label may run nearly to the button's rounded ends.
    private static Engine.Button Small(World world, Element menu, string name, string label)
    {
        var (button, text) = Build.LabelledButton(world, name, menu, label, new Vector2(0, MainScreen.SmallRowY), new Vector2(170, 70), primary: false, fontSize: 22);
        text.Element.Size = new Vector2(162, 54);
        // The row spreads its buttons across the canvas's middle; on a landscape canvas it runs along the bottom.
        Build.Landscape(button.Element, new Vector2(0, -320), heightOnly: true);
        return button;
    }

    // The game's name over a row of the four seats' tokens.
    private static void Title(World world, Element parent)
    {
        var logo = Build.Label(world, "Logo", parent, "Rollaroo", new Vector2(0, 400), new Vector2(640, 130), 104, bold: true);
        Build.Landscape(logo.Element, new Vector2(LandscapeTitleX, 95));
        var tagline = Build.Label(world, "Tagline", parent, "Ludo for two to four players", new Vector2(0, 310), new Vector2(640, 50), 28,
            color: Engine.Drawing.Color.White.WithAlpha(0.8f));
        Build.Landscape(tagline.Element, new Vector2(LandscapeTitleX, 5));
        for (int seat = 1; seat <= 4; seat++)
        {
            var token = Build.Picture(world, "Token" + seat, parent, $"token/{seat}/{seat}", new Vector2(-168 + (seat - 1) * 112, 232), new Vector2(84));
            Build.Landscape(token, new Vector2(LandscapeTitleX - 168 + (seat - 1) * 112, -85));
        }
    }
}
