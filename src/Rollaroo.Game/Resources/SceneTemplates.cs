using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Engine.Components;
using Rollaroo.Engine.Elements;
using Rollaroo.Game.Frontend;

namespace Rollaroo.Game.Resources;

/// <summary>The two scenes: the splash screen with its way in, and the game screen with the main menu.</summary>
internal static class SceneTemplates
{
    public static void SplashScreen(World world)
    {
        world.CreateElement("Bootstrap").AddComponent<SingletonClass>();
        var canvas = Build.Picture(world, RollarooGame.CanvasName, null, "background", Vector2.Zero, Build.CanvasSize);
        var login = canvas.AddComponent<LoginManager>();
        var panel = Build.Node(world, "LoginPanel", canvas, size: Build.CanvasSize);
        Title(world, panel);
        Build.Button(world, "Guest", panel, "Play as Guest", new Vector2(0, -220), new Vector2(460, 104)).AddListener(login.GuestLoginButton);
    }

    public static void GameScreen(World world)
    {
        world.CreateElement("Bootstrap").AddComponent<SingletonClass>();
        var canvas = Build.Picture(world, RollarooGame.CanvasName, null, "background", Vector2.Zero, Build.CanvasSize);
        var menu = Build.Node(world, "MainMenu", canvas, size: Build.CanvasSize);
        var main = canvas.AddComponent<MainScreen>();
        main.MainMenu = menu;
        canvas.AddComponent<UIController>().MainMenu = menu;
        canvas.AddComponent<ShareScreenShot>();

        Title(world, menu);
        Build.Button(world, "PlayVsComputer", menu, "Play vs Computer", new Vector2(0, 50), new Vector2(480, 100)).AddListener(main.PlayVsComputer);
        Build.Button(world, "PassAndPlay", menu, "Pass and Play", new Vector2(0, -65), new Vector2(480, 100)).AddListener(main.PlayLocalPlayer);
        var online = Build.Button(world, "PlayOnline", menu, "Play Online", new Vector2(0, -180), new Vector2(480, 100));
        online.AddListener(main.SelectPlayerForOnline);
        var friends = Build.Button(world, "PlayWithFriends", menu, "Play with Friends", new Vector2(0, -295), new Vector2(480, 100));
        friends.AddListener(main.SelectPlayerForFriends);
        main.OnlineEntries.Add(online.Element);
        main.OnlineEntries.Add(friends.Element);
        Build.Button(world, "Settings", menu, "Settings", new Vector2(-125, -425), new Vector2(230, 88), primary: false).AddListener(main.CreateSettingPanel);
        Build.Button(world, "Quit", menu, "Quit", new Vector2(125, -425), new Vector2(230, 88), primary: false).AddListener(main.AskForConfirmation);
        // The small row: the daily bonus, a video, other apps, and rating the game.
        Small(world, menu, "DailyBonus", "Daily Bonus", -270).AddListener(main.ShowDailyBonus);
        main.VideoButton = Small(world, menu, "WatchVideo", "Watch Video", -90);
        main.VideoButton.AddListener(main.WatchVideoAd);
        Small(world, menu, "MoreApps", "More Apps", 90).AddListener(main.MoreApp);
        Small(world, menu, "RateUs", "Rate Us", 270).AddListener(main.RateUs);
        main.OnlinePlayerCount = Build.Label(world, "OnlinePlayerCount", menu, "", new Vector2(0, -590), new Vector2(480, 44), 24,
            color: Engine.Drawing.Color.White.WithAlpha(0.75f));
        main.Name = Build.Label(world, "Name", menu, "", new Vector2(0, 505), new Vector2(600, 44), 26,
            color: Engine.Drawing.Color.White.WithAlpha(0.85f));
    }

    private static Engine.Components.Button Small(World world, Element menu, string name, string label, float x) =>
        Build.Button(world, name, menu, label, new Vector2(x, -515), new Vector2(170, 70), primary: false, fontSize: 22);

    // The game's name over a row of the four seats' tokens.
    private static void Title(World world, Element parent)
    {
        Build.Label(world, "Logo", parent, "Rollaroo", new Vector2(0, 400), new Vector2(640, 130), 104, bold: true);
        Build.Label(world, "Tagline", parent, "Ludo for two to four players", new Vector2(0, 310), new Vector2(640, 50), 28,
            color: Engine.Drawing.Color.White.WithAlpha(0.8f));
        for (int seat = 1; seat <= 4; seat++)
        {
            Build.Picture(world, "Token" + seat, parent, $"token/{seat}/{seat}", new Vector2(-168 + (seat - 1) * 112, 170), new Vector2(84));
        }
    }
}
