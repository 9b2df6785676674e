using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Tests;

/// <summary>Random matchmaking under load, and the version that keeps clients apart.</summary>
public sealed class MatchmakingTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public async Task Twenty_clients_arriving_together_fill_whole_rooms_and_none_is_left_alone(int size)
    {
        // Twenty players on one machine: more than one address may hold by default.
        await using var server = await LiveServer.StartAsync("Rooms:MaxConnectionsPerAddress=20");
        // All are connected before the first one asks for a room, so the twenty requests below
        // compete with each other.
        var devices = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => server.ConnectAsync($"player-{i}")));

        var rooms = await Task.WhenAll(devices.Select(d => d.Client.JoinOrCreateRandomRoomAsync(RoomOptions.Random(size)).WaitAsync(LiveServer.Patience)));

        var byRoom = rooms.GroupBy(r => r.Name).ToList();
        // Twenty players make 10 rooms of 2 or 5 rooms of 4.
        Assert.Equal(20 / size, byRoom.Count);
        // Join numbers 1 to size, without a gap or a double, mean that the room is full.
        Assert.All(byRoom, room => Assert.Equal(Enumerable.Range(1, size), room.Select(r => r.JoinNumber).Order()));
    }

    [Fact]
    public async Task A_room_whose_every_place_is_held_is_passed_over_by_matchmaking_and_kept_for_them()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.ConnectAsync("a");
        var b = await server.ConnectAsync("b");
        var room = await a.Client.JoinOrCreateRandomRoomAsync(RoomOptions.Random(4)).WaitAsync(LiveServer.Patience);
        Assert.Equal(room.Name, (await b.Client.JoinOrCreateRandomRoomAsync(RoomOptions.Random(4)).WaitAsync(LiveServer.Patience)).Name);

        // One drops, the other steps out meaning to come back: both places are held, nobody is in.
        await a.DropAsync();
        await b.WaitForAsync<Activity>(x => x is { JoinNumber: 1, IsInactive: true });
        await b.Client.LeaveRoomAsync(willComeBack: true).WaitAsync(LiveServer.Patience);
        var stranger = await server.ConnectAsync("stranger");
        var elsewhere = await stranger.Client.JoinOrCreateRandomRoomAsync(RoomOptions.Random(4)).WaitAsync(LiveServer.Patience);
        Assert.NotEqual(room.Name, elsewhere.Name);

        // Just before their places go, both take them back in the room that waited for them.
        server.Time.Advance(TimeSpan.FromMilliseconds(RoomOptions.Random(4).PlayerTtlMs - 1));
        a = await server.ConnectAsync("a");
        Assert.Equal(1, (await a.Client.RejoinRoomAsync(room.Name).WaitAsync(LiveServer.Patience)).JoinNumber);
        Assert.Equal(2, (await b.Client.RejoinRoomAsync(room.Name).WaitAsync(LiveServer.Patience)).JoinNumber);
    }

    [Fact]
    public async Task Clients_of_different_versions_never_meet_and_count_apart()
    {
        await using var server = await LiveServer.StartAsync();
        var old = await server.ConnectAsync("old", version: "0.4");
        var a = await server.ConnectAsync("a", version: "0.5");
        // Connected by hand, because ConnectAsync of LiveServer does not return the welcome.
        var welcome = await server.Unconnected("b").Client.ConnectAsync("0.5", "b-1", "b").WaitAsync(LiveServer.Patience);

        // The two online are a and b; the 0.4 client is not counted. The time is exact because the
        // fake clock stands still.
        Assert.Equal((2, server.Time.GetUtcNow().ToUnixTimeMilliseconds()), (welcome.PlayersOnline, welcome.ServerTime));
        Assert.Equal(1, await old.Client.GetPlayersOnlineAsync().WaitAsync(LiveServer.Patience));
        var oldRoom = await old.Client.JoinOrCreateRandomRoomAsync(RoomOptions.Random(2)).WaitAsync(LiveServer.Patience);
        var newRoom = await a.Client.JoinOrCreateRandomRoomAsync(RoomOptions.Random(2)).WaitAsync(LiveServer.Patience);
        Assert.NotEqual(oldRoom.Name, newRoom.Name);
        // Number 1 shows that a opened a new room and did not take the free place in the old
        // client's.
        Assert.Equal(1, newRoom.JoinNumber);

        var stranger = await server.ConnectAsync("stranger", version: "0.6");
        // Even the exact name does not open a room to another version.
        await Device.RefusedAsync(RoomErrors.RoomNotFound, stranger.Client.JoinRoomAsync(newRoom.Name));

        server.Time.Advance(TimeSpan.FromMilliseconds(1500));
        Assert.Equal(welcome.ServerTime + 1500, await a.Client.GetServerTimeAsync().WaitAsync(LiveServer.Patience));
    }
}
