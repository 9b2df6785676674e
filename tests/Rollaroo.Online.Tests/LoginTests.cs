using Rollaroo.Game.Frontend;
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

        first.Score.UpdateDataOnFirebase(new UserInformation(name, id, "Guest", 3, 1));
        table.PumpUntilRecord(id, r => r.TotalWinningHands == 3, "the totals are written");
        await table.RemoveAsync(first);

        var again = table.Add(dataDirectory: folder, instance: 1);
        Assert.Equal(id, again.World.Settings.DeviceId);
        Assert.Equal(("Guest", 3, 1), again.Score.SeatRecord(1));
        Assert.True(again.Score.RecordLoaded);
    }

    [Fact]
    public async Task Without_the_server_the_game_goes_on_offline_and_reads_the_records_once_the_server_is_back()
    {
        await using var table = await OnlineTable.StartAsync(0);
        var folder = Path.Combine(table.ServerData, "..", "device");
        var known = table.Add(dataDirectory: folder, instance: 1);
        var id = known.World.Settings.DeviceId;
        known.Score.UpdateDataOnFirebase(new UserInformation(id[^8..], id, "Guest", 5, 2));
        table.PumpUntilRecord(id, r => r.TotalWinningHands == 5, "the record holds five wins");
        await table.RemoveAsync(known);
        await table.StopServerAsync();

        var offline = table.Add(dataDirectory: folder, instance: 1);
        Assert.False(offline.Score.RecordLoaded);
        Assert.Equal(("Guest", 0, 0), offline.Score.SeatRecord(1));
        Assert.False(offline.Main.LeaderBoard!.Interactable);

        await table.StartServerAsync();
        Assert.Equal(5, table.Record(id)!.TotalWinningHands); // nothing was written over it meanwhile
        table.Tap(offline, "Play Online"); // asks for the connection again
        table.Pump(() => offline.Score.RecordLoaded && offline.Main.LeaderBoard.Interactable, "the records are read once the server is back");
        Assert.Equal(("Guest", 5, 2), offline.Score.SeatRecord(1));
    }
}
