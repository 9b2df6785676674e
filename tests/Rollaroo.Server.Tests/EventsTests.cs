using Microsoft.AspNetCore.SignalR;
using Rollaroo.Rooms;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Tests;

/// <summary>Events: exact values, the room cache for late joiners, and the order a joiner is told things in.</summary>
public sealed class EventsTests
{
    /// <summary>
    /// Runs once per protocol, because MessagePack and JSON carry numbers, bytes and null in
    /// different forms.
    /// </summary>
    [Theory]
    [InlineData(RoomProtocol.MessagePack)]
    [InlineData(RoomProtocol.Json)]
    public async Task Every_kind_of_value_arrives_exactly_as_sent(RoomProtocol protocol)
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.ConnectAsync("a", protocol: protocol);
        var b = await server.ConnectAsync("b", protocol: protocol);
        await a.CreateAsync("5555555-2", RoomOptions.Code(2));
        await b.JoinAsync("5555555-2");
        // Edge values on purpose: the lowest int, the highest long, text beyond ASCII, bytes
        // including 0x00 and 0xFF, and an empty array next to null, which must not turn into each
        // other.
        var content = new Dictionary<string, RoomValue>
        {
            ["turn"] = RoomValue.Of(int.MinValue),
            ["time"] = RoomValue.Of(long.MaxValue),
            ["name"] = RoomValue.Of("Token_3 ✓"),
            ["move"] = RoomValue.Of(new byte[] { 0x07, 0x00, 0xFF, 0x0E }),
            ["empty"] = RoomValue.Of(Array.Empty<byte>()),
            ["none"] = RoomValue.Null,
        };

        // 255 is the highest code that fits in a byte, so the top of the range is covered too.
        await a.Client.RaiseEventAsync(255, content, addToCache: false).WaitAsync(LiveServer.Patience);

        var received = (await b.EventAsync(255, sender: 1)).Raised.Content;
        // Both sides are sorted by key, since a dictionary promises no order.
        Assert.Equal(content.OrderBy(p => p.Key), received.OrderBy(p => p.Key));
        Assert.IsType<byte[]>(received["empty"].Value);
        Assert.Null(received["none"].Value);
    }

    /// <summary>A join is answered before its snapshot and cached events reach the handlers; a wait for delivery waits for them too.</summary>
    [Fact]
    public async Task Waiting_for_delivery_after_a_join_waits_until_its_snapshot_and_cached_events_are_handled()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.ConnectAsync("a");
        await a.CreateAsync("4444444-2", RoomOptions.Code(2));
        await a.RaiseAsync(5, cached: true, ("turn", RoomValue.Of(1)));
        await a.RaiseAsync(2, cached: true, ("turn", RoomValue.Of(1)));
        var b = await server.ConnectAsync("b");
        using var handling = new ManualResetEventSlim();
        b.Client.Joined += _ => handling.Wait(LiveServer.Patience);

        await b.Client.JoinRoomAsync("4444444-2").WaitAsync(LiveServer.Patience);
        var delivered = b.Client.WhenDeliveredAsync();
        Assert.False(delivered.IsCompleted);
        handling.Set();
        await delivered.WaitAsync(LiveServer.Patience);

        Assert.Single(b.All<Joined>());
        Assert.Equal([5, 2], b.All<Event>().Select(e => (int)e.Raised.Code));
    }

    [Fact]
    public async Task Events_raised_to_all_reach_their_senders_too_in_the_one_order_of_the_room()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.ConnectAsync("a");
        var b = await server.ConnectAsync("b");
        await a.CreateAsync("7777777-2", RoomOptions.Code(2));
        await b.JoinAsync("7777777-2");

        // Two senders at once, many times: whatever order the room takes them in, both see that one order.
        var raised = new List<Task>();
        for (int i = 0; i < 20; i++)
        {
            raised.Add(a.Client.RaiseEventToAllAsync(5, new Dictionary<string, RoomValue> { ["n"] = RoomValue.Of(i) }, addToCache: false));
            raised.Add(b.Client.RaiseEventToAllAsync(2, new Dictionary<string, RoomValue> { ["n"] = RoomValue.Of(i) }, addToCache: false));
        }

        await Task.WhenAll(raised).WaitAsync(LiveServer.Patience);
        foreach (var device in new[] { a, b })
        {
            // Each sender's events come in the order it raised them: its last one says all of its are in.
            await device.WaitForAsync<Event>(e => e.Raised.Code == 5 && e.Raised.Content["n"].Int == 19);
            await device.WaitForAsync<Event>(e => e.Raised.Code == 2 && e.Raised.Content["n"].Int == 19);
        }

        var seenByA = a.All<Event>().Select(e => (e.Raised.Sender, e.Raised.Code, e.Raised.Content["n"].Int)).ToList();
        Assert.Equal(seenByA, b.All<Event>().Select(e => (e.Raised.Sender, e.Raised.Code, e.Raised.Content["n"].Int)));
        Assert.Equal(20, seenByA.Count(e => e.Sender == 1));

        // A plain event still goes to the others only.
        await a.RaiseAsync(3);
        await b.EventAsync(3, sender: 1);
        await a.RaiseAsync(4);
        await b.EventAsync(4, sender: 1);
        Assert.DoesNotContain(a.All<Event>(), e => e.Raised.Code is 3 or 4);
    }

    [Fact]
    public async Task A_late_joiner_gets_the_cache_in_order_without_the_events_of_players_gone_for_good()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.ConnectAsync("a");
        var b = await server.ConnectAsync("b");
        await a.CreateAsync("6666666-4", RoomOptions.Code(4));
        await b.JoinAsync("6666666-4");
        await a.RaiseAsync(5, cached: true, ("turn", RoomValue.Of(1)));
        await b.RaiseAsync(2, cached: true, ("turn", RoomValue.Of(1)));
        await a.RaiseAsync(3, cached: false);
        await a.RaiseAsync(3, cached: true, ("turn", RoomValue.Of(1)));

        var c = await server.ConnectAsync("c");
        var room = await c.JoinAsync("6666666-4");
        Assert.Equal([(1, 5), (2, 2), (1, 3)], room.CachedEvents.Select(e => (e.Sender, (int)e.Code)));
        await c.WaitForAsync<Event>(e => e.Raised.Code == 3);
        Assert.Equal([5, 2, 3], c.All<Event>().Select(e => (int)e.Raised.Code));

        await b.Client.LeaveRoomAsync(willComeBack: false).WaitAsync(LiveServer.Patience);
        var d = await server.ConnectAsync("d");
        Assert.Equal([5, 3], (await d.JoinAsync("6666666-4")).CachedEvents.Select(e => (int)e.Code));
    }

    [Fact]
    public async Task A_joiner_is_told_the_room_then_the_cache_then_live_events_each_exactly_once_while_events_keep_coming()
    {
        // The server holds back the join's answer until live events have reached the other players,
        // so those events reach the joiner's connection before the answer to its join does.
        var hold = new HoldJoinAnswer();
        await using var server = await LiveServer.StartAsync(hold);
        var a = await server.ConnectAsync("a");
        var b = await server.ConnectAsync("b");
        await a.CreateAsync("7777777-4", RoomOptions.Code(4));
        await b.JoinAsync("7777777-4");
        await a.RaiseAsync(0, cached: true);
        var joiner = await server.ConnectAsync("joiner");

        hold.Enabled = true;
        var join = joiner.JoinAsync("7777777-4");
        await hold.Applied.Task.WaitAsync(LiveServer.Patience);
        for (var i = 1; i <= 5; i++)
        {
            await a.RaiseAsync(5, cached: true, ("n", RoomValue.Of(i)));
        }

        await b.WaitForAsync<Event>(e => e.Raised.Content.TryGetValue("n", out var n) && n.Int == 5);
        hold.Release.TrySetResult();
        var room = await join;
        await a.RaiseAsync(2);
        await joiner.EventAsync(2, sender: 1);

        // Joined first, then every event once and in the order raised, from the cache or live.
        var log = joiner.Log;
        Assert.IsType<Joined>(log[0]);
        Assert.Equal([0], room.CachedEvents.Select(e => (int)e.Code));
        var events = log.Skip(1).Cast<Event>().Select(e => e.Raised).ToList();
        Assert.Equal([0, 5, 5, 5, 5, 5, 2], events.Select(e => (int)e.Code));
        Assert.Equal([1, 2, 3, 4, 5], events.Where(e => e.Code == 5).Select(e => e.Content["n"].Int!.Value));
    }

    /// <summary>Holds the answer to a join, once the room has applied it, until the test lets it go.</summary>
    private sealed class HoldJoinAnswer : IHubFilter
    {
        /// <summary>
        /// Off at the start, so joins pass unhindered until the test asks for the delay.
        /// </summary>
        public bool Enabled { get; set; }

        /// <summary>
        /// Continuations run asynchronously, so the waiting test does not resume inside the hub
        /// call that completes this.
        /// </summary>
        public TaskCompletionSource Applied { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Calls next first, so the room has applied the join and only its answer is held. Other
        /// hub methods pass straight through, which is what lets the test raise events meanwhile.
        /// </summary>
        public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
        {
            var result = await next(invocation);
            if (Enabled && invocation.HubMethodName == HubNames.JoinRoom)
            {
                Applied.TrySetResult();
                // Bounded: a test that fails before releasing makes this time out instead of
                // holding the hub call forever.
                await Release.Task.WaitAsync(LiveServer.Patience);
            }

            return result;
        }
    }
}
