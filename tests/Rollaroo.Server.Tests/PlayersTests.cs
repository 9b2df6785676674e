using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Tests;

/// <summary>Who plays in a room: join numbers, the master, properties, and a player coming back on a new connection.</summary>
public sealed class PlayersTests
{
    [Fact]
    public async Task The_master_is_the_lowest_active_join_number_and_moves_at_once_when_it_drops()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.ConnectAsync("a");
        var b = await server.ConnectAsync("b");
        var c = await server.ConnectAsync("c");
        Assert.Equal(1, (await a.CreateAsync("2222222-4", RoomOptions.Code(4))).MasterJoinNumber);
        await b.JoinAsync("2222222-4");
        Assert.Equal(1, (await c.JoinAsync("2222222-4")).MasterJoinNumber);

        // A dropped player keeps its number and turns inactive, so the lowest active number is now
        // 2.
        await a.DropAsync();
        await b.WaitForAsync<Master>(m => m.JoinNumber == 2);
        await c.WaitForAsync<Master>(m => m.JoinNumber == 2);
        // The log is read without waiting, so the notice of inactivity has to arrive no later than
        // the one of the new master.
        Assert.Contains(new Activity(1, IsInactive: true), c.Log);

        // Leaving for good frees the place at once, with no time to wait out, and leaves 3 as the
        // only active number.
        await b.Client.LeaveRoomAsync(willComeBack: false).WaitAsync(LiveServer.Patience);
        await c.WaitForAsync<Master>(m => m.JoinNumber == 3);

        // a comes back with its number and, being the lowest active one, is master again.
        a = await server.ConnectAsync("a");
        var back = await a.JoinAsync("2222222-4");
        Assert.Equal((1, 1), (back.JoinNumber, back.MasterJoinNumber));
        // Number 2 is missing from the list because b left for good, while 1 was only held.
        Assert.Equal([(1, false), (3, false)], back.Players.Select(p => (p.JoinNumber, p.IsInactive)));
        await c.WaitForAsync<Master>(m => m.JoinNumber == 1);
    }

    [Fact]
    public async Task A_new_connection_of_a_player_takes_the_place_from_its_stale_one()
    {
        await using var server = await LiveServer.StartAsync();
        var stale = await server.ConnectAsync("a");
        var b = await server.ConnectAsync("b");
        await stale.CreateAsync("3333333-2", RoomOptions.Code(2));
        await b.JoinAsync("3333333-2");

        // The same user and window give the same user id, "a-1", while the first connection is
        // still open.
        var fresh = await server.ConnectAsync("a");
        var room = await fresh.Client.RejoinRoomAsync("3333333-2").WaitAsync(LiveServer.Patience);

        Assert.Equal(1, room.JoinNumber);
        await stale.WaitForAsync<Removed>();
        // The old connection stays open but has lost its place, so its events are refused.
        await Device.RefusedAsync(RoomErrors.NotInRoom, stale.RaiseAsync(1));
        await fresh.RaiseAsync(7);
        await b.EventAsync(7, sender: 1);
        // To b nothing has happened: no leaving, no inactivity, and no one entering but b itself.
        // Waiting for event 7 first gives such notices time to arrive.
        Assert.DoesNotContain(b.Log, n => n is Left or Activity or Entered { Player.JoinNumber: not 2 });
    }

    [Fact]
    public async Task A_client_reconnects_on_the_same_object_and_takes_its_place_back_within_the_time()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.ConnectAsync("a");
        var b = await server.ConnectAsync("b");
        await a.CreateAsync("5050505-2", RoomOptions.Code(2));
        await b.JoinAsync("5050505-2");

        await b.Client.DisconnectAsync().WaitAsync(LiveServer.Patience);
        await b.WaitForAsync<Disconnected>();
        await a.WaitForAsync<Activity>(x => x is { JoinNumber: 2, IsInactive: true });
        // 30 seconds is inside the time a place is held; the properties test below shows it gone
        // after 60.
        server.Time.Advance(TimeSpan.FromSeconds(30));
        // The id has to be "b-1", as ConnectAsync of LiveServer made it for window 1, or the place
        // would not be this player's.
        await b.Client.ConnectAsync("0.5", "b-1", "b").WaitAsync(LiveServer.Patience);
        var back = await b.Client.RejoinRoomAsync("5050505-2").WaitAsync(LiveServer.Patience);

        Assert.Equal(2, back.JoinNumber);
        await a.WaitForAsync<Activity>(x => x is { JoinNumber: 2, IsInactive: false });
        await a.RaiseAsync(4);
        // The reused client object still receives events after its second connection.
        await b.EventAsync(4, sender: 1);
    }

    [Fact]
    public async Task Properties_reach_every_player_and_go_only_with_a_player_gone_for_good()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.ConnectAsync("a");
        var b = await server.ConnectAsync("b");
        await a.CreateAsync("4444444-4", RoomOptions.Code(4));
        await b.JoinAsync("4444444-4");

        await b.Client.SetPlayerPropertiesAsync(new Dictionary<string, RoomValue> { ["Info"] = RoomValue.Of("device-b"), ["Level"] = RoomValue.Of(2) })
            .WaitAsync(LiveServer.Patience);
        await a.Client.SetRoomPropertiesAsync(new Dictionary<string, RoomValue> { ["Turn"] = RoomValue.Of(1), ["TStart"] = RoomValue.Of(5L) })
            .WaitAsync(LiveServer.Patience);
        await a.Client.SetRoomPropertiesAsync(new Dictionary<string, RoomValue> { ["TStart"] = RoomValue.Null }).WaitAsync(LiveServer.Patience);

        foreach (var device in new[] { a, b })
        {
            var player = await device.WaitForAsync<PlayerProperties>();
            Assert.Equal((2, RoomValue.Of("device-b")), (player.JoinNumber, player.Changed["Info"]));
            await device.WaitForAsync<RoomProperties>(r => r.Changed.ContainsKey("TStart") && r.Changed["TStart"].IsNull);
        }

        // b drops: its properties stay for a late joiner while the place is held, and go with the place.
        await b.DropAsync();
        await a.WaitForAsync<Activity>(x => x is { JoinNumber: 2, IsInactive: true });
        var late = await server.ConnectAsync("late");
        var seen = await late.JoinAsync("4444444-4");
        Assert.Equal(RoomValue.Of(2), seen.Players.Single(p => p.JoinNumber == 2).Properties["Level"]);
        Assert.Equal([("Turn", RoomValue.Of(1))], seen.Properties.Where(p => p.Key != DiceNames.SeedHashKey).Select(p => (p.Key, p.Value)));

        server.Time.Advance(TimeSpan.FromSeconds(60));
        await late.WaitForAsync<Left>(l => l.JoinNumber == 2);
        var later = await server.ConnectAsync("later");
        Assert.DoesNotContain(2, (await later.JoinAsync("4444444-4")).Players.Select(p => p.JoinNumber));
    }
}
