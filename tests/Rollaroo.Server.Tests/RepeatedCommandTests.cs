using Microsoft.Extensions.DependencyInjection;
using Orleans.Concurrency;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Rooms;

namespace Rollaroo.Server.Tests;

/// <summary>
/// A command that reaches the room twice (tried again after the room's node died having done it) is done once; a
/// connection that joins again numbers its commands from the start.
/// </summary>
public sealed class RepeatedCommandTests
{
    [Fact]
    public async Task A_command_that_arrives_again_is_done_once()
    {
        await using var server = await LiveServer.StartAsync();
        var grains = server.Services.GetRequiredService<IGrainFactory>();
        var node = new ListeningNode();
        var reference = grains.CreateObjectReference<INodeNotices>(node);
        var room = grains.GetGrain<IRoomGrain>(RoomKey.Of("1", "twice"));
        GrainJoin Join(string connection) => new(new MemberAddress(connection, "record-" + connection, reference, "elsewhere"), "user-" + connection, connection, JoinKind.Join, "record-" + connection);
        await room.Create(new RoomOptions { MaxPlayers = 2, PlayerTtlMs = 60_000, EmptyRoomTtlMs = 60_000 }, Join("a"), listed: false);
        await room.Join(Join("b"));
        var move = new Dictionary<string, RoomValue> { ["move"] = RoomValue.Of(1) }.AsImmutable();

        await room.RaiseEvent(new GrainCall("a", 1), 5, move, addToCache: false, toSender: false);
        await room.RaiseEvent(new GrainCall("a", 1), 5, move, addToCache: false, toSender: false);
        await room.RollDie(new GrainCall("a", 2), DieKind.Plain, new byte[8], new Dictionary<string, RoomValue>().AsImmutable());
        await room.RollDie(new GrainCall("a", 2), DieKind.Plain, new byte[8], new Dictionary<string, RoomValue>().AsImmutable());
        await room.RaiseEvent(new GrainCall("a", 3), 6, move, addToCache: false, toSender: false);
        await room.Leave("a", willComeBack: true);
        await room.Join(Join("a"));
        await room.RaiseEvent(new GrainCall("a", 1), 7, move, addToCache: false, toSender: false);

        var heard = await node.EventsOfAsync("b", count: 4);
        Assert.Equal([5, 1, 6, 7], heard);
    }

    private sealed class ListeningNode : INodeNotices
    {
        private readonly List<(string ConnectionId, RoomNotice Notice)> _heard = [];

        public async Task<int[]> EventsOfAsync(string connectionId, int count)
        {
            using var patience = new CancellationTokenSource(LiveServer.Patience);
            while (true)
            {
                lock (_heard)
                {
                    var events = _heard.Where(h => h.ConnectionId == connectionId && h.Notice.Method == HubNames.EventReceived)
                        .Select(h => (int)((RoomEvent)h.Notice.Arguments[0]!).Code).ToArray();
                    if (events.Length >= count)
                    {
                        return events;
                    }
                }

                await Task.Delay(5, patience.Token);
            }
        }

        public Task Receive(long line, Immutable<MemberNotice[]> notices)
        {
            lock (_heard)
            {
                _heard.AddRange(notices.Value.Where(n => n.Notice is not null).Select(n => (n.ConnectionId, n.Notice!)));
            }

            return Task.CompletedTask;
        }

        public Task RoomClosed(string version, string name) => Task.CompletedTask;
    }
}
