using System.Net;
using Rollaroo.Engine;
using Rollaroo.Engine.Drawing;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Frontend.SignIn;
using Rollaroo.Game.Online.Payloads;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>Logging in against the real server and its records: guests, accounts, coming back, logging out, no server.</summary>
public sealed class LoginTests
{
    [Fact]
    public async Task A_first_guest_login_makes_the_record_and_the_next_login_on_the_device_reads_its_totals()
    {
        await using var table = await OnlineTable.StartAsync(0);
        var folder = Path.Combine(table.ServerData, "..", "device");
        var first = table.Add(dataDirectory: folder, instance: 1);
        var id = first.World.Settings.DeviceId;
        var name = id[^LoginManager.GuestNameLength..];

        table.PumpUntilRecord(id, _ => true, "the guest's record is made");
        Assert.Equal(new UserInformation(name, "", "Guest", 0, 0), table.Record(id));
        Assert.Equal(name, first.Stack.UserName);
        Assert.Equal(name, first.Main.Name!.Value);
        Assert.Equal(MainScreen.LoginCaption, first.Main.LoginType!.Value);

        await table.SeedRecordAsync(id, new UserInformation(name, id, "Guest", 3, 1)); // counted by the server
        await table.RemoveAsync(first);

        var again = table.Add(dataDirectory: folder, instance: 1);
        Assert.Equal(id, again.World.Settings.DeviceId);
        Assert.Equal(("Guest", 3, 1), again.Score.SeatRecord(1));
        Assert.True(again.Score.RecordLoaded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Without_the_server_the_game_goes_on_offline_and_reads_the_records_once_the_server_is_back(bool account)
    {
        await using var table = await OnlineTable.StartAsync(0);
        var folder = Path.Combine(table.ServerData, "..", "device");
        var known = table.Add(dataDirectory: folder, instance: 1, logIn: !account);
        if (account)
        {
            SignInThroughPanel(table, known, "Cleo", "a password of hers", create: true);
        }

        var (kind, id) = account ? ("FB", known.Stack.user_id) : ("Guest", known.World.Settings.DeviceId);
        await table.SeedRecordAsync(id, new UserInformation(known.Stack.UserName, id, kind, 5, 2));
        await table.RemoveAsync(known);
        await table.StopServerAsync();

        // A returning account user goes in as themselves with "Play Offline"; a guest plays as the guest.
        var offline = table.Add(dataDirectory: folder, instance: 1, logIn: !account);
        if (account)
        {
            table.Pump(() => offline.ButtonLabelled("Play Offline") is not null, "the login screen says the server is away");
            offline.Tap("Play Offline", settle: 0.05);
            table.Pump(() => offline.World.Instances.Get<MainScreen>() is { MainMenu.ActiveInHierarchy: true }, "the account is on the menu");
            Assert.Equal("Cleo", offline.Main.Name!.Value);
        }

        Assert.False(offline.Score.RecordLoaded);
        Assert.Equal((kind, 0, 0), offline.Score.SeatRecord(1));
        Assert.False(offline.Main.LeaderBoard!.Interactable);

        await table.StartServerAsync();
        Assert.Equal(5, table.Record(id)!.TotalWinningHands); // nothing was written over it meanwhile
        table.Tap(offline, "Play Online"); // asks for the connection again
        table.Pump(() => offline.Score.RecordLoaded && offline.Main.LeaderBoard.Interactable, "the records are read once the server is back");
        Assert.Equal((kind, 5, 2), offline.Score.SeatRecord(1));
    }

    [Fact]
    public async Task An_account_made_on_the_sign_in_panel_comes_back_by_itself_at_the_next_start_until_it_logs_out()
    {
        const string password = "correct horse battery";
        await using var table = await OnlineTable.StartAsync(0);
        var folder = Path.Combine(table.ServerData, "..", "device");
        var device = table.Add(dataDirectory: folder, instance: 1, logIn: false);
        SignInThroughPanel(table, device, "Ann Lee", password, create: true);

        var userId = device.Stack.user_id;
        Assert.Matches("^[1-9][0-9]{14}$", userId);
        Assert.Equal(("Ann Lee", MainScreen.LogoutCaption), (device.Main.Name!.Value, device.Main.LoginType!.Value));
        table.PumpUntilRecord(userId, r => r == new UserInformation("Ann Lee", userId, "FB", 0, 0), "the account's record is made");
        table.Pump(() => PictureStore.IsPicture(device.Main.UserProfile!.Sprite), "the account's picture arrives");
        var token = device.World.Settings.GetString(AccountSignIn.SessionKey);
        Assert.NotEmpty(token);
        var log = table.Logs[table.Devices.IndexOf(device)];
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(password, StringComparison.Ordinal) || e.Message.Contains(token, StringComparison.Ordinal));
        await table.RemoveAsync(device);
        await table.SeedRecordAsync(userId, new UserInformation("Ann Lee", userId, "FB", 2, 0)); // played elsewhere
        // Its owner may not count for itself.
        Assert.Equal(HttpStatusCode.Conflict, await table.PutRecordAsync(userId, new UserInformation("Ann Lee", userId, "FB", 999, 0), token));

        // The next start signs the account in again, with no tap, and reads its totals.
        var back = table.Add(dataDirectory: folder, instance: 1, logIn: false);
        table.Pump(() => back.World.Instances.Get<MainScreen>() is { MainMenu.ActiveInHierarchy: true } && back.Score.RecordLoaded, "the account comes back by itself");
        Assert.Equal((userId, "Ann Lee"), (back.Stack.user_id, back.Stack.UserName));
        Assert.Equal(("FB", 2, 0), back.Score.SeatRecord(1));

        // Logging out goes back to a login screen that works at once, and forgets the account here and on the server.
        back.Tap("Logout");
        table.Pump(() => back.World.Scenes.ActiveName == "Splash Screen" && back.ButtonLabelled("Play as Guest") is not null, "the login screen is back and ready");
        Assert.Equal("", back.World.Settings.GetString(LoginManager.LoginKey));
        Assert.Equal("", back.World.Settings.GetString(AccountSignIn.SessionKey));
        // The logout reaches the server after the login screen is back: waited for with a read, which cannot write the record.
        table.Pump(() => table.ProfileStatusAsync(token).GetAwaiter().GetResult() == HttpStatusCode.Unauthorized, "the server refuses the old token");
        Assert.Equal(HttpStatusCode.Unauthorized, await table.PutRecordAsync(userId, new UserInformation("Ann Lee", userId, "FB", 9, 9), token));
        Assert.Equal(2, table.Record(userId)!.TotalWinningHands);

        // A guest after the account: the guest's own totals, not the account's.
        table.LogIn(back);
        Assert.Equal(("Guest", 0, 0), back.Score.SeatRecord(1));
        Assert.Equal(MainScreen.LoginCaption, back.Main.LoginType!.Value);
    }

    [Fact]
    public async Task A_kept_sign_in_the_server_no_longer_takes_leads_back_to_the_login_screen()
    {
        await using var table = await OnlineTable.StartAsync(0);
        var folder = Path.Combine(table.ServerData, "..", "device");
        var device = table.Add(dataDirectory: folder, instance: 1, logIn: false);
        SignInThroughPanel(table, device, "Dee", "her own password", create: true);
        var token = device.World.Settings.GetString(AccountSignIn.SessionKey);
        await table.RemoveAsync(device);
        // The device is already gone, so its folder still holds a token that the server has
        // stopped accepting.
        await table.LogoutAsync(token); // signed out on another machine

        var back = table.Add(dataDirectory: folder, instance: 1, logIn: false);
        // The toast alone is not enough: the scene and the button show that the player can sign in
        // again.
        table.Pump(() => table.Toasts(back, "Please sign in again") == 1 && back.World.Scenes.ActiveName == "Splash Screen"
            && back.ButtonLabelled("Sign in") is not null, "the login screen asks to sign in again");
        Assert.Equal("", back.Stack.user_id);
        Assert.Equal("", back.World.Settings.GetString(LoginManager.LoginKey));
        // With the session and login keys cleared, the refused sign-in is not left behind in the
        // settings.
        Assert.Equal("", back.World.Settings.GetString(AccountSignIn.SessionKey));
    }

    [Fact]
    public async Task A_wrong_password_is_said_on_the_panel_and_a_cancel_gives_the_buttons_back()
    {
        await using var table = await OnlineTable.StartAsync(0);
        await table.RegisterAsync("Bo", "the right password");
        var device = table.Add(logIn: false);
        table.Pump(() => device.ButtonLabelled("Sign in") is not null, "the login screen is ready");

        device.Tap("Sign in");
        // No field is tapped: the panel opens with the name field taking the keys, and Tab moves
        // on to the password.
        device.Device.Type("bo");
        device.Press(Key.Tab);
        device.Device.Type("a wrong password");
        // The same label as the tap that opened the panel, but now it is the panel's button, since
        // those of the login screen cannot be reached under it.
        device.Tap("Sign in");
        var message = device.Find("Canvas/SignIn/Content/Message")!.GetComponent<Text>()!;
        table.Pump(() => message.Value == "Wrong name or password", "the panel says the password is wrong");
        Assert.Null(device.ButtonLabelled("Play as Guest")); // the login screen waits under the panel

        device.Tap("Cancel");
        Assert.Null(device.Find("Canvas/SignIn"));
        Assert.NotNull(device.ButtonLabelled("Play as Guest"));
        Assert.Equal("Splash Screen", device.World.Scenes.ActiveName);
    }

    [Theory]
    [InlineData("1.5", true)]
    [InlineData("1.4", false)]
    public async Task A_newer_version_on_the_server_offers_the_update_and_the_same_one_does_not(string version, bool offered)
    {
        // The extra argument sets the version the server announces. The game counts 1.4 as its
        // own, so 1.5 is newer.
        await using var table = await OnlineTable.StartAsync(1, 1, "--RemoteConfig:Version=" + version);
        var device = table[0];
        table.Pump(() => device.Main.LeaderBoard!.Interactable, "the menu has asked the server");
        // An offer might come just after the leaderboard's data; without this wait the 1.4 case
        // could pass too early.
        table.PumpFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal(offered, device.StackNames.Contains("ShowUpdate"));
        if (offered)
        {
            device.Tap("Update");
            Assert.Single(device.Device.Platform.Opened); // the store page
        }
    }

    /// <summary>Through the login screen's "Sign in" and its panel, onto the menu.</summary>
    internal static void SignInThroughPanel(OnlineTable table, MenuDevice device, string name, string password, bool create)
    {
        table.Pump(() => device.ButtonLabelled("Sign in") is not null, "the login screen is ready");
        device.Tap("Sign in");
        device.Device.Type(name);
        device.Press(Key.Tab);
        device.Device.Type(password);
        device.Tap(create ? "Create account" : "Sign in");
        table.Pump(() => device.World.Instances.Get<MainScreen>() is { MainMenu.ActiveInHierarchy: true }, "the account is on the menu");
    }
}
