using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Tests;

/// <summary>A room from creation to closing, over the options: fill, drop, rejoin in and out of time, the empty room.</summary>
public sealed class RoomLifecycleTests
{
    [Theory]
    [InlineData(1000, 0)] // a random room
    [InlineData(60_000, 60_000)] // a code room
    [InlineData(0, 5000)] // places never held
    public async Task A_room_holds_places_for_the_player_time_to_live_and_closes_after_the_empty_room_time_to_live(int playerTtl, int emptyTtl)
    {
        await using var server = await LiveServer.StartAsync();
        var options = new RoomOptions { MaxPlayers = 2, PlayerTtlMs = playerTtl, EmptyRoomTtlMs = emptyTtl, IsVisible = false };
        var a = await server.ConnectAsync("a");
        var b = await server.ConnectAsync("b");
        var late = await server.ConnectAsync("late");

        // 0 s: a creates, b joins, the room is full.
        Assert.Equal(1, (await a.CreateAsync("1234567-2", options)).JoinNumber);
        Assert.Equal(2, (await b.JoinAsync("1234567-2")).JoinNumber);
        await a.WaitForAsync<Entered>(e => e.Player.JoinNumber == 2);
        await Device.RefusedAsync(RoomErrors.RoomFull, late.Client.JoinRoomAsync("1234567-2"));

        // b drops. With a place held it stays in the player count and comes back as number 2 just in time.
        await b.DropAsync();
        if (playerTtl > 0)
        {
            await a.WaitForAsync<Activity>(x => x is { JoinNumber: 2, IsInactive: true });
            await Device.RefusedAsync(RoomErrors.RoomFull, late.Client.JoinRoomAsync("1234567-2"));
            server.Time.Advance(TimeSpan.FromMilliseconds(playerTtl - 1));
            b = await server.ConnectAsync("b");
            Assert.Equal(2, (await b.Client.RejoinRoomAsync("1234567-2").WaitAsync(LiveServer.Patience)).JoinNumber);
            await a.WaitForAsync<Activity>(x => x is { JoinNumber: 2, IsInactive: false });

            // Leaving as one who will come back holds the place too, until the time runs out.
            await b.Client.LeaveRoomAsync(willComeBack: true).WaitAsync(LiveServer.Patience);
            await a.WaitForAsync<Activity>(x => x is { JoinNumber: 2, IsInactive: true });
            server.Time.Advance(TimeSpan.FromMilliseconds(playerTtl));
        }

        await a.WaitForAsync<Left>(x => x.JoinNumber == 2);
        b = await server.ConnectAsync("b");
        await Device.RefusedAsync(RoomErrors.NoPlaceHeld, b.Client.RejoinRoomAsync("1234567-2"));

        // A new join gets a new number: 2 is never given again.
        Assert.Equal(3, (await b.JoinAsync("1234567-2")).JoinNumber);

        // Both leave for good; the empty-room time runs from the last leave, a join resets it.
        await a.Client.LeaveRoomAsync(willComeBack: false).WaitAsync(LiveServer.Patience);
        await b.Client.LeaveRoomAsync(willComeBack: false).WaitAsync(LiveServer.Patience);
        if (emptyTtl > 0)
        {
            server.Time.Advance(TimeSpan.FromMilliseconds(emptyTtl - 1));
            Assert.Equal(4, (await late.JoinAsync("1234567-2")).JoinNumber);
            await late.Client.LeaveRoomAsync(willComeBack: false).WaitAsync(LiveServer.Patience);
            server.Time.Advance(TimeSpan.FromMilliseconds(emptyTtl - 1));
            Assert.Equal(5, (await late.JoinAsync("1234567-2")).JoinNumber);
            await late.Client.LeaveRoomAsync(willComeBack: false).WaitAsync(LiveServer.Patience);
            server.Time.Advance(TimeSpan.FromMilliseconds(emptyTtl));
        }

        await Device.RefusedAsync(RoomErrors.RoomNotFound, late.Client.JoinRoomAsync("1234567-2"));
    }

    [Fact]
    public async Task A_room_whose_players_are_all_inactive_closes_after_the_empty_room_time_with_their_places()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.ConnectAsync("a");
        await a.CreateAsync("7654321-4", RoomOptions.Code(4));
        await a.Client.LeaveRoomAsync(willComeBack: true).WaitAsync(LiveServer.Patience);

        server.Time.Advance(TimeSpan.FromSeconds(59));
        Assert.Equal(1, (await a.Client.RejoinRoomAsync("7654321-4").WaitAsync(LiveServer.Patience)).JoinNumber);
        await a.Client.LeaveRoomAsync(willComeBack: true).WaitAsync(LiveServer.Patience);

        server.Time.Advance(TimeSpan.FromSeconds(60));
        await Device.RefusedAsync(RoomErrors.RoomNotFound, a.Client.RejoinRoomAsync("7654321-4"));
    }

    [Fact]
    public async Task Random_matchmaking_sees_only_visible_open_rooms_of_the_asked_size()
    {
        await using var server = await LiveServer.StartAsync();
        var hidden = await server.ConnectAsync("hidden");
        var visible = await server.ConnectAsync("visible");
        var seeker = await server.ConnectAsync("seeker");
        await hidden.CreateAsync("1111111-2", RoomOptions.Code(2));
        await Device.RefusedAsync(RoomErrors.NoRandomRoom, seeker.Client.JoinRandomRoomAsync(2));

        var room = await visible.Client.JoinOrCreateRandomRoomAsync(RoomOptions.Random(2)).WaitAsync(LiveServer.Patience);
        await Device.RefusedAsync(RoomErrors.NoRandomRoom, seeker.Client.JoinRandomRoomAsync(4));
        var found = await seeker.Client.JoinRandomRoomAsync(2).WaitAsync(LiveServer.Patience);

        Assert.Equal(room.Name, found.Name);
        Assert.Equal([1, 2], found.Players.Select(p => p.JoinNumber));
        var third = await server.ConnectAsync("third");
        await Device.RefusedAsync(RoomErrors.NoRandomRoom, third.Client.JoinRandomRoomAsync(2));
    }
}
