using Microsoft.Extensions.Options;
using Microsoft.Extensions.Time.Testing;
using Orleans.Concurrency;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Rooms;

namespace Rollaroo.Server.Tests;

/// <summary>
/// A room made again from its stored state is the room it was: the same places, properties, cache, master and dice; a
/// player whose node went with the old room is held as after a drop, and only the others hear of it.
/// </summary>
public sealed class StoredRoomTests
{
    private static readonly RoomOptions Four = new() { MaxPlayers = 4, PlayerTtlMs = 30_000, EmptyRoomTtlMs = 60_000 };

    [Theory]
    [InlineData(new int[0], new[] { 1, 2, 3 }, 1)]
    [InlineData(new[] { 1 }, new[] { 2, 3 }, 2)]
    [InlineData(new[] { 2, 3 }, new[] { 1 }, 1)]
    [InlineData(new[] { 1, 2, 3 }, new int[0], 0)]
    public async Task A_stored_room_comes_back_whole_and_holds_the_places_of_the_lost_node(int[] lostNodes, int[] activeAfter, int masterAfter)
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
        var nodes = Enumerable.Range(1, 3).Select(n => new Node($"node-{n}")).ToArray();
        var room = Make(time, [1, 2, 3, 4]);
        var members = nodes.Select((node, i) => node.Member($"c{i + 1}")).ToArray();
        foreach (var (member, i) in members.Select((m, i) => (m, i)))
        {
            await room.JoinAsync(new JoinRequest(member, $"user-{i + 1}", $"nick-{i + 1}", JoinKind.Join));
        }

        await room.SetRoomPropertiesAsync(members[0], new() { ["board"] = RoomValue.Of("start") });
        await room.SetPlayerPropertiesAsync(members[1], new() { ["colour"] = RoomValue.Of(2) });
        await room.RaiseEventAsync(members[2], 7, new() { ["move"] = RoomValue.Of(5) }, addToCache: true);
        await room.RollDieAsync(members[0], DieKind.Plain, [9, 9, 9, 9, 9, 9, 9, 9], []);
        var before = room.Export();

        var again = Make(time, [1, 2, 3, 4]);
        foreach (var node in nodes)
        {
            node.Heard.Clear();
        }

        again.Restore(before, address => lostNodes.Contains(int.Parse(address.NodeId[^1..])) ? null : nodes[int.Parse(address.NodeId[^1..]) - 1].Member(address.ConnectionId));
        var after = again.Export();

        Assert.Equal(before.Seats.Select(s => (s.JoinNumber, s.UserId, s.NickName)), after.Seats.Select(s => (s.JoinNumber, s.UserId, s.NickName)));
        Assert.Equal(activeAfter, after.Seats.Where(s => s.Member is not null).Select(s => s.JoinNumber));
        Assert.Equal(masterAfter, after.Master);
        Assert.Equal(before.Properties, after.Properties);
        Assert.Equal(before.Seats.Select(s => s.Properties), after.Seats.Select(s => s.Properties));
        Assert.Equal(before.Cache.Select(e => (e.Sender, e.Code)), after.Cache.Select(e => (e.Sender, e.Code)));
        Assert.Equal((before.Draws, before.NextJoinNumber), (after.Draws, after.NextJoinNumber));
        foreach (var (node, n) in nodes.Select((node, i) => (node, i + 1)))
        {
            var told = node.Heard.Where(h => h.Notice.Method == HubNames.PlayerActivityChanged).Select(h => (int)h.Notice.Arguments[0]!).ToArray();
            Assert.Equal(lostNodes.Contains(n) ? [] : lostNodes, told);
        }

        // The next draw is the one the old room would have made: the same seed, the next index.
        var roller = again.Export().Seats.FirstOrDefault(s => s.Member is not null)?.Member;
        if (roller is not null)
        {
            var node = nodes[int.Parse(roller.NodeId[^1..]) - 1];
            await again.RollDieAsync(node.Member(roller.ConnectionId), DieKind.Plain, [1, 1, 1, 1, 1, 1, 1, 1], []);
            Assert.Equal(before.Draws + 1, again.Export().Draws);
        }
    }

    private static Room Make(TimeProvider time, byte[] seedStart)
    {
        var limits = new RoomServiceOptions();
        var seed = new byte[DiceDraw.SeedBytes];
        seedStart.CopyTo(seed, 0);
        return new Room("0.5", "stored", Four, time, limits, new StoreBudget(Options.Create(limits)), new RoomKeyRules(limits), _ => { }, seed);
    }

    private sealed class Node(string id) : INodeNotices
    {
        private readonly Dictionary<string, RemoteMember> _members = [];

        public List<(string ConnectionId, RoomNotice Notice)> Heard { get; } = [];

        public RemoteMember Member(string connectionId) =>
            _members.TryGetValue(connectionId, out var member) ? member : _members[connectionId] = new RemoteMember(connectionId, "record-" + connectionId, this, id);

        public Task Receive(long line, Immutable<MemberNotice[]> notices)
        {
            lock (Heard)
            {
                Heard.AddRange(notices.Value.Where(n => n.Notice is not null).Select(n => (n.ConnectionId, n.Notice!)));
            }

            return Task.CompletedTask;
        }

        public Task RoomClosed(string version, string name) => Task.CompletedTask;
    }
}
