/*
 * Takes two or four devices from entering a room, at random or by code, to the first turn, and
 * checks that they agree on room, seats and turn. The devices enter one after another, and each
 * works out its seat from its own snapshot plus the later arrivals it is told of. The master waits
 * until it has heard every seat number before it writes Turn and TStart in one call.
 */
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Tests;

/// <summary>
/// Devices going from matchmaking to turn 1 the way the game does it over the hub: fill the room,
/// number the seats by join number, publish "PlayerNumber", and the master writes "Turn" = 1.
/// </summary>
public sealed class FirstTurnTests
{
    [Theory]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public async Task Devices_reach_the_first_turn_through_random_matchmaking_or_a_code(int size, bool byCode)
    {
        await using var server = await LiveServer.StartAsync();
        var devices = await Task.WhenAll(Enumerable.Range(1, size).Select(i => server.ConnectAsync($"device-{i}")));
        var code = $"4040404{size}";
        var rooms = new List<RoomSnapshot>();
        // One after another, not at once, so the index in rooms is also the order of entry and a
        // snapshot lacks exactly those who come later.
        foreach (var device in devices)
        {
            rooms.Add(byCode
                ? device == devices[0] ? await device.CreateAsync(code, RoomOptions.Code(size)) : await device.JoinAsync(code)
                : await device.Client.JoinOrCreateRandomRoomAsync(RoomOptions.Random(size)).WaitAsync(LiveServer.Patience));
        }

        // Each device knows the room is full once it has heard of everybody after it.
        var seats = new int[size];
        for (var i = 0; i < size; i++)
        {
            var own = rooms[i].JoinNumber;
            var joinNumbers = rooms[i].Players.Select(p => p.JoinNumber).ToList();
            foreach (var later in rooms.Skip(i + 1))
            {
                joinNumbers.Add((await devices[i].WaitForAsync<Entered>(e => e.Player.JoinNumber == later.JoinNumber)).Player.JoinNumber);
            }

            // The seat is the rank among the join numbers, counted from 1, and not the number
            // itself: join numbers 1 and 3 would give seats 1 and 2.
            seats[i] = joinNumbers.Order().ToList().IndexOf(own) + 1;
            await devices[i].Client.SetPlayerPropertiesAsync(new Dictionary<string, RoomValue> { ["PlayerNumber"] = RoomValue.Of(seats[i]) })
                .WaitAsync(LiveServer.Patience);
        }

        // Takes the master from the last snapshot, the newest view of the room.
        var master = devices[Array.FindIndex(rooms.ToArray(), r => r.JoinNumber == rooms[^1].MasterJoinNumber)];
        foreach (var other in rooms)
        {
            // Covers the master's own number too, since the loop runs over every device's
            // snapshot.
            await master.WaitForAsync<PlayerProperties>(p => p.JoinNumber == other.JoinNumber && p.Changed.ContainsKey("PlayerNumber"));
        }

        var now = await master.Client.GetServerTimeAsync().WaitAsync(LiveServer.Patience);
        await master.Client.SetRoomPropertiesAsync(new Dictionary<string, RoomValue> { ["Turn"] = RoomValue.Of(1), ["TStart"] = RoomValue.Of(now) })
            .WaitAsync(LiveServer.Patience);

        Assert.Single(rooms.Select(r => r.Name).Distinct());
        // Sorted, the seats must be exactly 1 to size, so a gap or a seat taken twice fails.
        Assert.Equal(Enumerable.Range(1, size), seats.Order());
        foreach (var device in devices)
        {
            var turn = await device.WaitForAsync<RoomProperties>(r => r.Changed.ContainsKey("Turn"));
            // Both values are read from the same change, so a device that saw Turn arrive without
            // TStart would fail.
            Assert.Equal((1, now), (turn.Changed["Turn"].Int, turn.Changed["TStart"].Long));
        }
    }
}
