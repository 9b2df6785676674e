using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Rooms;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Rooms;

namespace Rollaroo.Server.Tests;

/// <summary>
/// Who connects, and the budgets of the hub as a whole: each refuses with its documented answer when it is spent and
/// lets in again when what held it is gone.
/// </summary>
public sealed class HubBudgetTests
{
    /// <summary>
    /// The id has to be the signed-in name, a hyphen and a window number from 1 to 999 without
    /// leading zeros. "anna-1" shows that merely starting with the name is not enough, and
    /// "ann-1-1" that one number is all that may follow.
    /// </summary>
    [Theory]
    [InlineData("ann-1", true)]
    [InlineData("ann-2", true)]
    [InlineData("ann-999", true)]
    [InlineData("ann", false)]
    [InlineData("ann-0", false)]
    [InlineData("ann-01", false)]
    [InlineData("ann-1000", false)]
    [InlineData("ann-1-1", false)]
    [InlineData("ann-x", false)]
    [InlineData("anna-1", false)]
    [InlineData("bob-1", false)]
    public async Task A_user_connects_only_as_a_window_of_its_own(string userId, bool accepted)
    {
        await using var server = await LiveServer.StartAsync();
        var ann = server.Unconnected("ann");

        // The task is kept and not awaited here, so that one call serves both outcomes: awaited
        // within the time limit when accepted, handed to RefusedAsync when not.
        var connect = ann.Client.ConnectAsync("0.5", userId, "Ann");

        if (accepted)
        {
            await connect.WaitAsync(LiveServer.Patience);
        }
        else
        {
            await Device.RefusedAsync(RoomErrors.NotYourId, connect);
        }
    }

    [Fact]
    public async Task Two_windows_of_one_user_are_two_players_and_a_guest_token_or_a_revoked_one_says_so()
    {
        await using var server = await LiveServer.StartAsync();
        using var http = new HttpClient();
        var guestToken = await GuestSignIn.TokenAsync(http, server.Address, "device-7", "a secret of sixteen or more");
        // Both devices present the same token and differ only in the window number they connect
        // with.
        var first = server.Unconnected(() => Task.FromResult<string?>(guestToken));
        var second = server.Unconnected(() => Task.FromResult<string?>(guestToken));
        await first.Client.ConnectAsync("0.5", "device-7-1", "Ann").WaitAsync(LiveServer.Patience);
        await second.Client.ConnectAsync("0.5", "device-7-2", "Ann").WaitAsync(LiveServer.Patience);

        var room = await first.CreateAsync(null, RoomOptions.Code(2));
        var joined = await second.JoinAsync(room.Name);
        // Two separate entries show that the windows are not merged into one player; the room's
        // maker is listed before the one who joined.
        Assert.Equal(["device-7-1", "device-7-2"], joined.Players.Select(p => p.UserId));

        using var records = new RecordClient(server.Address);
        await records.SendAsync(HttpMethod.Post, "/auth/logout", bearer: guestToken);
        var afterLogout = server.Unconnected(() => Task.FromResult<string?>(guestToken));
        // "device-7-3" would be a proper window for this token, so the refusal has to come from
        // the logout. The error is therefore NotSignedIn and not NotYourId.
        await Device.RefusedAsync(RoomErrors.NotSignedIn, afterLogout.Client.ConnectAsync("0.5", "device-7-3", "Ann"));
    }

    [Fact]
    public async Task The_servers_connections_refuse_at_the_door_and_let_in_again_when_one_closes()
    {
        await using var server = await LiveServer.StartAsync("Rooms:MaxConnections=3");
        var first = await server.ConnectAsync("first");
        await server.ConnectAsync("second");
        await server.ConnectAsync("third");

        // The refusal arrives as a plain HTTP status while the connection is being opened, hence
        // an HttpRequestException and not a hub error.
        var full = await Assert.ThrowsAsync<HttpRequestException>(() => server.ConnectAsync("fourth"));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, full.StatusCode);
        await first.DropAsync();
        // The server notices a dropped connection a little later than the client does. Without the
        // wait the fourth could arrive while 3 are still counted and be refused again.
        await WaitUntilAsync(() => server.Services.GetRequiredService<ConnectionBudget>().Open == 2);
        await server.ConnectAsync("fourth");
    }

    [Fact]
    public async Task An_address_opens_new_connections_at_its_pace_after_its_burst()
    {
        await using var server = await LiveServer.StartAsync("Rooms:ConnectionBurst=2", "Rooms:ConnectionsPerSecond=0.5");
        await server.ConnectAsync("first");
        await server.ConnectAsync("second");

        var tooFast = await Assert.ThrowsAsync<HttpRequestException>(() => server.ConnectAsync("third"));

        Assert.Equal(HttpStatusCode.TooManyRequests, tooFast.StatusCode);
        // At 0.5 connections a second one new permit takes 2 seconds, so this step gives back
        // exactly the one the third needs. Connection pacing runs on its own clock, apart from
        // server.Time.
        server.ConnectionTime.Advance(TimeSpan.FromSeconds(2));
        await server.ConnectAsync("third");
    }

    [Fact]
    public async Task Rooms_count_against_their_maker_and_the_server_until_they_close()
    {
        await using var server = await LiveServer.StartAsync("Rooms:MaxRoomsPerConnection=2", "Rooms:MaxRooms=3");
        var maker = await server.ConnectAsync("maker");
        var other = await server.ConnectAsync("other");
        foreach (var _ in Enumerable.Range(0, 2))
        {
            await maker.CreateAsync(null, RoomOptions.Code(2));
            await maker.Client.LeaveRoomAsync(willComeBack: true).WaitAsync(LiveServer.Patience);
        }

        var mine = await Device.RefusedAsync(RoomErrors.TooManyRooms, maker.CreateAsync(null, RoomOptions.Code(2)));
        Assert.Contains("This connection has 2 rooms open", mine.Message);
        await other.CreateAsync(null, ClosingWhenEmpty(2));
        await other.Client.LeaveRoomAsync(willComeBack: false).WaitAsync(LiveServer.Patience);
        // The room tells the node it closed after the leave has returned.
        var directory = server.Services.GetRequiredService<RoomDirectory>();
        await WaitUntilAsync(() => directory.Count == 2);
        await other.CreateAsync(null, RoomOptions.Code(2));
        var third = await server.ConnectAsync("third");
        var servers = await Device.RefusedAsync(RoomErrors.TooManyRooms, third.Client.JoinOrCreateRandomRoomAsync(RoomOptions.Random(2)));
        Assert.Contains("The server holds its most rooms (3)", servers.Message);

        // The maker's empty rooms close when their time is up: it may make rooms again.
        server.Time.Advance(TimeSpan.FromMilliseconds(RoomOptions.Code(2).EmptyRoomTtlMs));
        await WaitUntilAsync(() => directory.Count == 1);
        await maker.CreateAsync(null, RoomOptions.Code(2));
    }

    [Fact]
    public async Task The_servers_store_refuses_new_caching_when_full_and_gets_its_bytes_back_as_rooms_close()
    {
        // Each event 128 + 64 + 2 * (4 + 1000) = 2200 bytes; the server's store holds 5 of them.
        await using var server = await LiveServer.StartAsync("Rooms:MaxStoredBytes=11000");
        var store = server.Services.GetRequiredService<StoreBudget>();
        var a = await server.ConnectAsync("a");
        var b = await server.ConnectAsync("b");
        await a.CreateAsync(null, ClosingWhenEmpty(2));
        await b.CreateAsync(null, ClosingWhenEmpty(3));
        var move = RoomValue.Of(new byte[1000]);
        for (var i = 0; i < 3; i++)
        {
            await a.RaiseAsync(5, cached: true, ("move", move));
        }

        await b.RaiseAsync(5, cached: true, ("move", move));
        await b.RaiseAsync(5, cached: true, ("move", move));
        var full = await Device.RefusedAsync(RoomErrors.CacheFull, b.RaiseAsync(5, cached: true, ("move", move)));
        Assert.Contains("The server's rooms hold their most stored bytes (11000)", full.Message);
        await Device.RefusedAsync(RoomErrors.CacheFull, b.Client.SetRoomPropertiesAsync(new Dictionary<string, RoomValue> { ["Info"] = RoomValue.Of("x") }));
        await b.RaiseAsync(2, cached: false, ("move", move));
        Assert.Equal(11000, store.Used);

        await a.Client.LeaveRoomAsync(willComeBack: false).WaitAsync(LiveServer.Patience);
        Assert.Equal(4400, store.Used);
        await b.RaiseAsync(5, cached: true, ("move", move));
        await b.DropAsync();
        server.Time.Advance(TimeSpan.FromMilliseconds(ClosingWhenEmpty(3).PlayerTtlMs));
        await WaitUntilAsync(() => store.Used == 0);
    }

    // A visible room that closes the moment nobody is left in it, whatever places it holds.
    private static RoomOptions ClosingWhenEmpty(int players) =>
        new() { MaxPlayers = players, PlayerTtlMs = 60_000, EmptyRoomTtlMs = 0, IsVisible = true };

    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        // The condition is tested before the first delay, so one that already holds returns at
        // once. When patience runs out, Task.Delay throws a cancellation exception and the test
        // fails instead of hanging.
        using var patience = new CancellationTokenSource(LiveServer.Patience);
        while (!condition())
        {
            await Task.Delay(5, patience.Token);
        }
    }
}
