using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Rooms;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Tests;

/// <summary>Each bad call is refused with a clear error to its caller only; the room and the caller's connection go on as before.</summary>
public sealed class BadInputTests
{
    /// <summary>
    /// Created with a maximum of 4, which leaves room for the player, the watcher and the late
    /// joiner.
    /// </summary>
    private const string Room = "8888888-4";

    [Theory]
    [InlineData("malformed room name", RoomErrors.BadRoomName)]
    [InlineData("room name over 64 characters", RoomErrors.BadRoomName)]
    [InlineData("unknown room", RoomErrors.RoomNotFound)]
    [InlineData("maximum above 4", RoomErrors.BadOptions)]
    [InlineData("maximum below 2", RoomErrors.BadOptions)]
    [InlineData("negative time to live", RoomErrors.BadOptions)]
    [InlineData("event content over 16 KiB", RoomErrors.ContentTooLarge)]
    [InlineData("more than 64 properties", RoomErrors.TooManyProperties)]
    [InlineData("property value over 4 KiB", RoomErrors.ValueTooLarge)]
    [InlineData("value of two kinds", RoomErrors.BadArgument)]
    [InlineData("join while in a room", RoomErrors.AlreadyInRoom)]
    [InlineData("event while in no room", RoomErrors.NotInRoom)]
    [InlineData("event to all over 16 KiB", RoomErrors.ContentTooLarge)]
    [InlineData("event to all while in no room", RoomErrors.NotInRoom)]
    [InlineData("call before connecting", RoomErrors.NotConnected)]
    [InlineData("payload of the wrong type", "InvalidDataException")]
    public async Task A_bad_call_is_refused_to_its_caller_and_changes_nothing(string attempt, string expected)
    {
        await using var server = await LiveServer.StartAsync();
        var player = await server.ConnectAsync("player");
        var watcher = await server.ConnectAsync("watcher");
        var outsider = await server.ConnectAsync("outsider");
        await player.CreateAsync(Room, RoomOptions.Code(4));
        await watcher.JoinAsync(Room);
        await using var raw = RawConnection(server);
        await raw.StartAsync().WaitAsync(LiveServer.Patience);

        var refusal = await Assert.ThrowsAnyAsync<Exception>(() => Attempt(attempt, player, outsider, raw).WaitAsync(LiveServer.Patience));

        Assert.Contains(expected, refusal is RoomException room ? room.Code : refusal.Message);
        Assert.Equal(HubConnectionState.Connected, raw.State);
        await player.RaiseAsync(9);
        await watcher.EventAsync(9, sender: 1);
        Assert.Equal([typeof(Joined), typeof(Event)], watcher.Log.Select(n => n.GetType()));
        var late = await server.ConnectAsync("late");
        var seen = await late.JoinAsync(Room);
        Assert.Equal([1, 2, 3], seen.Players.Select(p => p.JoinNumber));
        // The room's only property is the server's own, the hash of its dice seed.
        Assert.Equal((DiceNames.SeedHashKey, 0), (string.Join(",", seen.Properties.Keys), seen.CachedEvents.Count));
        Assert.All(seen.Players, p => Assert.Empty(p.Properties));
    }

    private static Task Attempt(string attempt, Device player, Device outsider, HubConnection raw)
    {
        var tooMany = Enumerable.Range(0, 65).ToDictionary(i => $"key{i}", i => RoomValue.Of(i));
        return attempt switch
        {
            "malformed room name" => outsider.Client.JoinRoomAsync("12 3456;2"),
            "room name over 64 characters" => outsider.Client.CreateRoomAsync(new string('7', 65), RoomOptions.Code(2)),
            "unknown room" => outsider.Client.JoinRoomAsync("9999999-2"),
            "maximum above 4" => outsider.Client.CreateRoomAsync(null, RoomOptions.Code(5)),
            "maximum below 2" => outsider.Client.JoinOrCreateRandomRoomAsync(RoomOptions.Random(1)),
            "negative time to live" => outsider.Client.CreateRoomAsync(null, new RoomOptions { MaxPlayers = 2, PlayerTtlMs = -1 }),
            "event content over 16 KiB" => player.RaiseAsync(5, cached: true, ("move", RoomValue.Of(new byte[16 * 1024]))),
            "more than 64 properties" => player.Client.SetPlayerPropertiesAsync(tooMany),
            "property value over 4 KiB" => player.Client.SetRoomPropertiesAsync(new Dictionary<string, RoomValue> { ["Info"] = RoomValue.Of(new string('x', 4097)) }),
            "value of two kinds" => player.RaiseAsync(5, cached: true, ("turn", new RoomValue { Int = 1, Str = "1" })),
            "join while in a room" => player.Client.JoinRoomAsync(Room),
            "event while in no room" => outsider.RaiseAsync(5, cached: true),
            "event to all over 16 KiB" => player.Client.RaiseEventToAllAsync(5,
                new Dictionary<string, RoomValue> { ["move"] = RoomValue.Of(new byte[16 * 1024]) }, addToCache: true),
            "event to all while in no room" => outsider.Client.RaiseEventToAllAsync(5, new Dictionary<string, RoomValue>(), addToCache: true),
            "call before connecting" => raw.InvokeAsync<int>(HubNames.GetPlayersOnline),
            "payload of the wrong type" => WrongTypeAsync(raw),
            _ => throw new ArgumentOutOfRangeException(nameof(attempt)),
        };
    }

    private static async Task WrongTypeAsync(HubConnection raw)
    {
        // Connects first, so that the next call fails on its argument types and not for being made
        // before connecting.
        await raw.InvokeAsync<Welcome>(HubNames.Connect, "0.5", "raw-1", "raw");
        // The untyped call lets through what RoomClient's signature would stop: text in place of
        // the byte code, a bare number in place of a RoomValue, and text in place of the flag.
        await raw.InvokeCoreAsync(HubNames.RaiseEvent, ["one", new { move = 5 }, "yes"]);
    }

    /// <summary>
    /// Builds the connection without starting it; the test starts it and disposes of it.
    /// </summary>
    private static HubConnection RawConnection(LiveServer server) =>
        new HubConnectionBuilder().WithUrl(new Uri(server.Address, "rooms"), o => o.AccessTokenProvider = async () => await server.TokenAsync("raw"))
            .AddJsonProtocol().Build();
}
