using System.Net;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Records;
using static Rollaroo.Server.Tests.RecordClient;

namespace Rollaroo.Server.Tests;

/// <summary>
/// The wins and losses the server writes itself when a room's match ends, over real hub connections, against each
/// store: the finishing order the devices agree on, a dissenting report, a leaver's loss, each result once.
/// </summary>
public sealed class ResultsTests
{
    public static TheoryData<string> Stores => RecordStores.Kinds;

    public static TheoryData<string, int> StoresAndSizes()
    {
        var data = new TheoryData<string, int>();
        foreach (var store in RecordStores.Names)
        {
            data.Add(store, 2);
            data.Add(store, 4);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(StoresAndSizes))]
    public async Task Agreeing_reports_write_one_win_for_the_first_and_a_loss_for_every_other_seat_once(string store, int size)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        await using var server = await LiveServer.StartAsync(kind.Settings);
        var table = await RunningMatchAsync(server, size);
        var winner = size;

        // Everybody but the last reports: nothing is written until more than half agree.
        for (int i = 0; i < size - 1; i++)
        {
            await Report(table[i], winner);
            if ((i + 1) * 2 <= size)
            {
                Assert.Equal("null", (await RecordOf(server, "device-1")).Body);
            }
        }

        await Report(table[^1], winner);
        foreach (var device in table)
        {
            Assert.Equal([winner], (await device.WaitForAsync<Recorded>()).Order);
        }

        await AssertRecords(server, size, winner);

        // The same reports again, and the room's going, count nothing more.
        foreach (var device in table)
        {
            await Report(device, winner);
        }

        foreach (var device in table)
        {
            await device.Client.LeaveRoomAsync(false).WaitAsync(LiveServer.Patience);
        }

        await AssertRecords(server, size, winner);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_result_written_again_is_counted_once_and_a_new_record_is_made_as_its_player_is(string store)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        await using var server = await LiveServer.StartAsync(kind.Settings);
        using var db = new RecordClient(server.Address);
        var account = await db.RegisterAsync("Kim Lee", "correct horse");
        var records = (IRecordStore)server.Services.GetService(typeof(IRecordStore))!;
        var win = new MatchOutcome("0.5/room/1", 1, account.UserId, "Kim", account.UserId, UserRecord.SocialLogin, Won: true);

        Assert.True(await records.CountResultAsync(win, CancellationToken.None));
        Assert.False(await records.CountResultAsync(win, CancellationToken.None));
        Assert.False(await records.CountResultAsync(win with { Won = false }, CancellationToken.None));
        Assert.True(await records.CountResultAsync(win with { MatchId = "0.5/room/2", Won = false }, CancellationToken.None));
        // Another place of the same match in the same record (two windows of one device) counts on its own.
        Assert.True(await records.CountResultAsync(win with { JoinNumber = 2, Won = false }, CancellationToken.None));

        Assert.Equal(Json("Kim", account.UserId, "FB", 1, 2), (await RecordOf(server, account.UserId)).Body);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_report_of_another_order_is_logged_and_ignored(string store)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        await using var server = await LiveServer.StartAsync(kind.Settings);
        var table = await RunningMatchAsync(server, 4);

        await Report(table[3], 4);
        await Report(table[0], 2);
        await Report(table[1], 2);
        Assert.Equal("null", (await RecordOf(server, "device-2")).Body);
        await Report(table[2], 2);

        await AssertRecords(server, 4, winner: 2);
        // Reporting another order once the result stands changes nothing either.
        await Report(table[3], 3);
        await AssertRecords(server, 4, winner: 2);
        Assert.Equal(2, server.Log.Events.Count(e => e == "Dissent"));
    }

    public static TheoryData<string, string> StoresAndLeavings()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in RecordStores.Names)
        {
            foreach (var leaving in new[] { "leaves for good", "its held place runs out", "reports, then leaves" })
            {
                data.Add(store, leaving);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(StoresAndLeavings))]
    public async Task A_player_who_leaves_a_running_match_loses_it_and_the_one_left_decides(string store, string leaving)
    {
        await using var kind = await RecordStores.CreateAsync(store);
        await using var server = await LiveServer.StartAsync(kind.Settings);
        var table = await RunningMatchAsync(server, 2);
        switch (leaving)
        {
            case "leaves for good":
                await table[1].Client.LeaveRoomAsync(false).WaitAsync(LiveServer.Patience);
                break;
            case "its held place runs out":
                await table[1].DropAsync();
                await table[0].WaitForAsync<Activity>(a => a.IsInactive);
                server.Time.Advance(TimeSpan.FromMilliseconds(RoomOptions.Code(2).PlayerTtlMs + 1));
                break;
            case "reports, then leaves":
                // The winner's own report stays when it goes before the other reports: it wins, and the other's report decides.
                await Report(table[1], 2);
                await table[1].Client.LeaveRoomAsync(false).WaitAsync(LiveServer.Patience);
                await Report(table[0], 2);
                Assert.Equal(Json("nick-device-2", "", "Guest", 1, 0), (await RecordOf(server, "device-2")).Body);
                Assert.Equal(Json("nick-device-1", "", "Guest", 0, 1), (await RecordOf(server, "device-1")).Body);
                return;
        }

        // The one left is the only player still counted: its report alone decides.
        await Report(table[0], 1);
        Assert.Equal(Json("nick-device-1", "", "Guest", 1, 0), (await RecordOf(server, "device-1")).Body);
        Assert.Equal(Json("nick-device-2", "", "Guest", 0, 1), (await RecordOf(server, "device-2")).Body);
    }

    [Fact]
    public async Task Leaving_before_the_room_is_full_and_its_turn_set_counts_nothing()
    {
        await using var server = await LiveServer.StartAsync();
        var host = await server.ConnectAsync("device-1");
        var guest = await server.ConnectAsync("device-2");
        await host.CreateAsync("12121212", RoomOptions.Code(2));
        // The turn key set in a room with a free place begins no match.
        await host.Client.SetRoomPropertiesAsync(new Dictionary<string, RoomValue> { ["Turn"] = RoomValue.Of(1) }).WaitAsync(LiveServer.Patience);
        await guest.JoinAsync("12121212");
        await Device.RefusedAsync(RoomErrors.NoMatch, guest.Client.ReportResultAsync([1]));
        await guest.Client.LeaveRoomAsync(false).WaitAsync(LiveServer.Patience);
        await host.Client.LeaveRoomAsync(false).WaitAsync(LiveServer.Patience);

        Assert.Equal("null", (await RecordOf(server, "device-2")).Body);
        Assert.Equal("null", (await RecordOf(server, "device-1")).Body);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 3 })]
    [InlineData(new[] { 1, 1 })]
    [InlineData(new[] { 1, 2, 3 })]
    public async Task An_order_that_is_not_of_the_match_s_players_is_refused(int[] order)
    {
        await using var server = await LiveServer.StartAsync();
        var table = await RunningMatchAsync(server, 2);
        await Device.RefusedAsync(RoomErrors.BadArgument, table[0].Client.ReportResultAsync(order));
        await Report(table[0], 1);
        await Report(table[1], 1);
        Assert.Equal(Json("nick-device-1", "", "Guest", 1, 0), (await RecordOf(server, "device-1")).Body);
    }

    [Fact]
    public async Task An_account_s_token_makes_the_device_play_under_the_account_s_record_and_a_bad_token_is_refused()
    {
        await using var server = await LiveServer.StartAsync();
        using var db = new RecordClient(server.Address);
        var account = await db.RegisterAsync("Ann Lee", "correct horse");
        var ann = await server.ConnectAsync("device-1");
        await Device.RefusedAsync(RoomErrors.NotSignedIn, ann.Client.PlayAsAsync(account.Token + "x"));
        Assert.Equal(account.UserId, await ann.Client.PlayAsAsync(account.Token).WaitAsync(LiveServer.Patience));
        var table = await RunningMatchAsync(server, 2, ann);

        await Report(table[0], 1);
        await Report(table[1], 1);

        Assert.Equal(Json("nick-device-1", account.UserId, "FB", 1, 0), (await RecordOf(server, account.UserId)).Body);
        Assert.Equal("null", (await RecordOf(server, "device-1")).Body);
        Assert.Equal("device-1", await ann.Client.PlayAsAsync(null).WaitAsync(LiveServer.Patience));
    }

    public static TheoryData<string, string?, string, HttpStatusCode, string> Writes() => new()
    {
        { "a new record at 0 and 0", null, Json("Ann", "", "Guest", 0, 0), HttpStatusCode.OK, Json("Ann", "", "Guest", 0, 0) },
        { "a new record with a win", null, Json("Ann", "", "Guest", 1, 0), HttpStatusCode.Conflict, "null" },
        { "a new name, the counts as stored", Json("Ann", "", "Guest", 3, 1), Json("Bo", "", "Guest", 3, 1), HttpStatusCode.OK, Json("Bo", "", "Guest", 3, 1) },
        { "999 wins", Json("Ann", "", "Guest", 3, 1), Json("Ann", "", "Guest", 999, 1), HttpStatusCode.Conflict, Json("Ann", "", "Guest", 3, 1) },
        { "a loss taken away", Json("Ann", "", "Guest", 3, 1), Json("Bo", "", "Guest", 3, 0), HttpStatusCode.Conflict, Json("Ann", "", "Guest", 3, 1) },
        { "both counts back to 0", Json("Ann", "", "Guest", 3, 1), Json("Ann", "", "Guest", 0, 0), HttpStatusCode.Conflict, Json("Ann", "", "Guest", 3, 1) },
        { "a rename at 0 and 0", Json("Ann", "", "Guest", 0, 0), Json("Bo", "", "Guest", 0, 0), HttpStatusCode.OK, Json("Bo", "", "Guest", 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public async Task A_client_s_write_changes_the_names_and_never_the_counts(string write, string? stored, string sent, HttpStatusCode status,
        string after)
    {
        foreach (var store in RecordStores.Names)
        {
            await using var kind = await RecordStores.CreateAsync(store);
            await using var server = await LiveServer.StartAsync(kind.Settings);
            using var db = new RecordClient(server.Address);
            var token = await db.SignInAsync("device-1");
            if (stored is not null)
            {
                await server.SeedAsync("device-1", stored);
            }

            var (answered, body) = await db.PutAsync($"/db/users/device-1.json?auth={token}", sent);
            Assert.True(status == answered, $"{write} on {store}: {answered} {body}");
            if (status == HttpStatusCode.Conflict)
            {
                Assert.StartsWith("the counts are written by the server", Error(body), StringComparison.Ordinal);
            }

            Assert.Equal(after, (await RecordOf(server, "device-1")).Body);
        }
    }

    /// <summary>
    /// Devices device-1 to device-N (the first may be given) in one code room, every place taken, and the turn key set by
    /// the master: the match runs. Join numbers follow the devices' order.
    /// </summary>
    private static async Task<Device[]> RunningMatchAsync(LiveServer server, int size, Device? first = null)
    {
        var devices = new Device[size];
        for (int i = 0; i < size; i++)
        {
            devices[i] = i == 0 && first is not null ? first : await server.ConnectAsync($"device-{i + 1}");
        }

        var room = $"777777{size}";
        await devices[0].CreateAsync(room, RoomOptions.Code(size));
        foreach (var device in devices.Skip(1))
        {
            await device.JoinAsync(room);
        }

        await devices[0].Client.SetRoomPropertiesAsync(new Dictionary<string, RoomValue> { ["Turn"] = RoomValue.Of(1) }).WaitAsync(LiveServer.Patience);
        return devices;
    }

    private static Task Report(Device device, params int[] order) => device.Client.ReportResultAsync(order).WaitAsync(LiveServer.Patience);

    private static async Task<(HttpStatusCode Status, string Body)> RecordOf(LiveServer server, string id)
    {
        using var db = new RecordClient(server.Address);
        return await db.GetAsync($"/db/users/{id}.json");
    }

    private static async Task AssertRecords(LiveServer server, int size, int winner)
    {
        for (int i = 1; i <= size; i++)
        {
            var won = i == winner ? 1 : 0;
            Assert.Equal(Json("nick-device-" + i, "", "Guest", won, 1 - won), (await RecordOf(server, "device-" + i)).Body);
        }
    }
}
