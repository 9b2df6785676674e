using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Frontend.SignIn;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>A game started while no server answers: playable offline from the first second, online as soon as a server is there.</summary>
public sealed class ServerLaterTests
{
    private static readonly TimeSpan AtOnce = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan OnceItAnswers = TimeSpan.FromSeconds(5);

    [Fact]
    public async Task A_guest_plays_offline_at_once_and_online_unlocks_by_itself_within_seconds_of_the_server_answering()
    {
        await using var table = await OnlineTable.StartAsync(0);
        await table.StopServerAsync(); // the port is closed now: every look for the server is refused
        var device = table.Add(logIn: false);

        table.Pump(() => device.ButtonLabelled("Play Offline") is not null, "the login screen offers to play offline", AtOnce);
        device.Tap("Play Offline", settle: 0.05);
        device.Tap("Play as Guest", settle: 0.05);
        table.Pump(() => device.World.Instances.Get<MainScreen>() is { MainMenu.ActiveInHierarchy: true }, "the guest is on the menu", AtOnce);
        device.Tap("Play vs Computer").Tap("2 Players").Tap("Start");
        Assert.Equal(["Gameplay"], device.StackNames);
        Assert.Equal(Rollaroo.Game.Match.MatchMode.AgainstComputer, device.Main.ChosenMode);
        device.Stack.GameOver();

        // The game keeps looking, quietly: the player was told once.
        table.PumpFor(TimeSpan.FromSeconds(20));
        Assert.False(OnlineTable.Multiplayer(device).IsConnected);
        Assert.Equal(1, table.Toasts(device, "No Internet Connection"));
        Assert.Equal("Offline", device.Main.OnlinePlayerCount!.Value);
        Assert.Single(table.Logs[0].Entries, e => e.Message.StartsWith("Could not connect to the room server", StringComparison.Ordinal));

        await table.StartServerAsync();
        table.Pump(() => OnlineTable.Multiplayer(device).IsConnected, "the device finds the server by itself", OnceItAnswers);
        table.Pump(() => device.Main.OnlinePlayerCount!.Value.StartsWith("Players online", StringComparison.Ordinal) && device.Score.RecordLoaded,
            "the menu shows the players online and the guest's record", OnceItAnswers);
        table.Tap(device, "Play Online");
        Assert.Equal("SelectPlayer", device.StackNames[0]);
        Assert.Equal(1, table.Toasts(device, "No Internet Connection"));
    }

    [Fact]
    public async Task A_sign_in_typed_while_no_server_answers_says_it_waits_can_be_cancelled_and_goes_through_once_the_server_answers()
    {
        await using var table = await OnlineTable.StartAsync(0);
        await table.StopServerAsync();
        var device = table.Add(logIn: false);
        table.Pump(() => device.ButtonLabelled("Play Offline") is not null, "the login screen offers to play offline", AtOnce);
        device.Tap("Play Offline", settle: 0.05);

        void TypeAccount()
        {
            device.Tap("Sign in");
            device.Device.Type("Eve");
            device.Press(Key.Tab);
            device.Device.Type("a password of hers");
            device.Tap("Create account");
        }

        TypeAccount();
        var message = device.Find("Canvas/SignIn/Content/Message")!.GetComponent<Text>()!;
        table.PumpFor(TimeSpan.FromSeconds(3));
        Assert.Equal(SignInPanel.WaitingForServer, message.Value);
        Assert.Null(device.ButtonLabelled("Create account"));
        Assert.False(device.World.Instances.Get<LoginManager>()!.FailedToConnect!.ActiveSelf); // the wait is said on the panel alone
        device.Tap("Cancel");
        Assert.Null(device.Find("Canvas/SignIn"));
        Assert.NotNull(device.ButtonLabelled("Play as Guest"));
        Assert.NotNull(device.ButtonLabelled("Sign in"));

        TypeAccount();
        await table.StartServerAsync();
        table.Pump(() => device.World.Instances.Get<MainScreen>() is { MainMenu.ActiveInHierarchy: true }, "the account is made and on the menu", OnceItAnswers);
        Assert.Equal("Eve", device.Main.Name!.Value);
        Assert.Matches("^[1-9][0-9]{14}$", device.Stack.user_id);
    }
}
