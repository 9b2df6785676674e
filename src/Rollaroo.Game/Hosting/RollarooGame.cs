using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Microsoft.Extensions.Logging;
using Rollaroo.Game.Match;
using Rollaroo.Game.Platform;
using Rollaroo.Game.Platform.Rooms;
using Rollaroo.Game.Platform.Http;
using Rollaroo.Game.Frontend.SignIn;
using Rollaroo.Game.Resources;

namespace Rollaroo.Game.Hosting;

/// <summary>Wires the game into a world: its die, its templates and its two scenes.</summary>
public static class RollarooGame
{
    public static void Install(World world)
    {
        world.Services.Set(new DiceQueue(world.Random));
        NetworkChoice.Restore(world);
        var network = new NetworkActivity();
        world.Services.Set(network);
        if (world.Services.Get<IRoomService>() is null && world.Services.Get<IRoomServerLocator>() is { } locator)
        {
            var signIn = world.Services.Get<IRoomSignIn>() ?? new DeviceRoomSignIn(world.Settings.DeviceId, DeviceSecret.Of(world.Settings));
            world.Services.Set<IRoomService>(new HubRoomService(world.Post, locator, signIn, world.TimeProvider,
                world.LoggerFactory.CreateLogger("Rollaroo.Online"), network));
        }

        if (world.Services.Get<IWebClient>() is null && world.Services.Get<IRoomServerLocator>() is { } server)
        {
            world.Services.Set<IWebClient>(new HttpWebClient(world.Post, server, world.LoggerFactory.CreateLogger("Rollaroo.Web"), network));
        }

        if (world.Services.Get<ISignInClient>() is null && world.Services.Get<IWebClient>() is not null)
        {
            world.Services.Set<ISignInClient>(new AccountSignIn(world));
        }

        var tokens = new RecordTokens(world);
        world.Services.Set(tokens);
        world.Services.Set(new RecordWriter(world, tokens));
        world.Services.Set(new ProfilePictures.PictureCache());

        var templates = world.Resources;
        templates.Register(ResourcePaths.Gameplay, GameplayTemplate.Create);
        templates.Register(ResourcePaths.Location, LocationTemplate.Create);
        templates.Register(ResourcePaths.PlayerSelectionPanel, SelectionTemplate.Create);
        templates.Register(ResourcePaths.Confirmation, DialogTemplates.Confirmation);
        templates.Register(ResourcePaths.SettingPanel, DialogTemplates.SettingPanel);
        templates.Register(ResourcePaths.Loading, DialogTemplates.Loading);
        templates.Register(ResourcePaths.WinningScreen, ResultTemplates.Winning);
        templates.Register(ResourcePaths.LoseScreen, ResultTemplates.Losing);
        templates.Register(ResourcePaths.SelectPlayer, OnlineTemplates.SelectPlayer);
        templates.Register(ResourcePaths.Waiting, OnlineTemplates.Waiting);
        templates.Register(ResourcePaths.CreateOrJoin, OnlineTemplates.CreateOrJoin);
        templates.Register(ResourcePaths.RoomCode, OnlineTemplates.RoomCode);
        templates.Register(ResourcePaths.JoinGame, OnlineTemplates.JoinGame);
        templates.Register(ResourcePaths.ApplyBoost, BoostTemplates.ApplyBoost);
        templates.Register(ResourcePaths.DiceInfo, BoostTemplates.DiceInfo);
        templates.Register(ResourcePaths.DicePanel, DiceTemplates.DicePanel);
        templates.Register(ResourcePaths.Connecting, OnlineTemplates.Connecting);
        templates.Register(ResourcePaths.DailyBonus, DialogTemplates.DailyBonus);
        templates.Register(ResourcePaths.MoreApps, MoreAppsTemplates.Panel);
        templates.Register(ResourcePaths.MoreAppsRow, MoreAppsTemplates.Row);
        templates.Register(ResourcePaths.SignIn, AccountTemplates.SignIn);
        templates.Register(ResourcePaths.NetworkPanel, NetworkTemplates.NetworkPanel);
        templates.Register(ResourcePaths.PlayerInfo, AccountTemplates.PlayerInfo);
        templates.Register(ResourcePaths.UpdateDialogue, AccountTemplates.UpdateDialogue);
        templates.Register(ResourcePaths.PastMatches, ReplayTemplates.PastMatches);
        templates.Register(ResourcePaths.Replay, ReplayTemplates.Replay);
        world.Scenes.Register(GameScenes.Splash, GameScenes.SplashName, SceneTemplates.SplashScreen);
        world.Scenes.Register(GameScenes.Game, GameScenes.GameName, SceneTemplates.GameScreen);
    }

    /// <summary>Opens the first scene: its bootstrap makes the long-lived services, its screen the way in.</summary>
    public static void Start(World world) => world.Scenes.Load(GameScenes.Splash);
}
