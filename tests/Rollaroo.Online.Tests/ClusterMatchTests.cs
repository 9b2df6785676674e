using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Rollaroo.Game.Platform;
using Rollaroo.Testing;
using Rollaroo.Testing.Processes;

namespace Rollaroo.Online.Tests;

/// <summary>
/// A match whose devices play through three nodes of one cluster: it plays in step to one winner, and goes on when the
/// node that holds its room dies, the devices that were on that node back in their seats through another node.
/// </summary>
public sealed partial class ClusterMatchTests
{
    [ClusterFact]
    public async Task A_match_over_three_nodes_finishes_in_step_after_the_node_holding_its_room_is_killed()
    {
        var roomsOf = new ConcurrentDictionary<string, int>();
        var cameBack = new ConcurrentBag<string>();
        var started = 0;
        var byStart = new Task<ServerProcess>[3];
        await using var cluster = await ServerCluster.StartAsync(3, (folder, settings) =>
        {
            var index = Interlocked.Increment(ref started) - 1;
            return byStart[index] = ServerProcess.StartAsync(
                ChildProgram.Assembly(Path.Combine(AppContext.BaseDirectory, "Rollaroo.Server.dll")).With(
                    "--Records:DataDirectory=" + folder, "--Auth:PasswordIterations=1000", "--Logging:LogLevel:Default=Warning",
                    "--Logging:LogLevel:Rollaroo.Server.Rooms.RoomGrain=Debug", "--Cluster:ProbeSeconds=1", "--Logging:Console:FormatterOptions:SingleLine=true"),
                new ServerStart
                {
                    Settings = [.. Unlimited, .. settings],
                    Output = line =>
                    {
                        if (RoomMade().Match(line) is { Success: true } made)
                        {
                            roomsOf[made.Groups[1].Value] = index;
                        }
                        else if (RoomBack().Match(line) is { Success: true } back)
                        {
                            cameBack.Add(back.Groups[1].Value);
                        }
                    },
                });
        });
        var nodes = cluster.Nodes.OrderBy(n => n.Address.Port).ToList();
        // Each device knows every node, as a player given the cluster's addresses does, starting from a node of its own.
        var locators = Enumerable.Range(0, 4).Select(i => new ServerList([.. Enumerable.Range(0, 3).Select(n => nodes[(i + n) % 3].Address)])).ToList();
        await using var table = OnlineTable.Against(nodes[0].Address);
        for (var i = 0; i < 4; i++)
        {
            table.Add(61 + i, locator: locators[i]);
        }

        table.Pump(() => table.Devices.All(d => OnlineTable.Multiplayer(d).IsConnected), "every device connects");
        table.MeetAtTurnOne(4);
        var boards = OnlineMatchTests.BoardsAtTurnStart(table.Devices, device => OnlineMatchTests.BoardByRoomSeat(device, 4));
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return OnlineTable.Driver(table[0])!.CurrentTurn >= 6;
        }, "five turns are played");

        var room = OnlineTable.Multiplayer(table[0]).Service!.Room!.Name;
        var holder = await byStart[roomsOf[room]];
        var moved = table.Devices.Where((_, i) => locators[i].Current == holder.Address).ToList();
        Assert.NotEmpty(moved);
        var joinNumbers = moved.Select(d => OnlineTable.Multiplayer(d).Service!.Room!.LocalJoinNumber).ToList();
        holder.Kill();

        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return table.Devices.All(d => d.StackNames.FirstOrDefault() == "WinningScreen");
        }, "every device finishes the match", TimeSpan.FromMinutes(20));

        foreach (var (turn, views) in boards.Where(b => b.Value.Count == 4))
        {
            Assert.True(views.Distinct().Count() == 1, $"turn {turn}: {string.Join(" | ", views)}");
        }

        Assert.Equal(joinNumbers, moved.Select(d => OnlineTable.Multiplayer(d).Service!.Room!.LocalJoinNumber));
        Assert.DoesNotContain(locators, l => l.Current == holder.Address);
        Assert.Equal(room, OnlineTable.Multiplayer(table[0]).Service!.Room!.Name);
        Assert.Contains(room, cameBack);
        table.PumpFor(TimeSpan.FromMilliseconds(100));
        var headlines = table.Devices.Select(d => d.Find("Canvas/WinningScreen/Content/Result")?.GetComponent<Rollaroo.Engine.Text>()?.Value).ToList();
        Assert.True(headlines.Count(h => h == "YOU WIN") == 1, "the results: " + string.Join(", ", headlines));
    }

    // The devices' clocks run many times faster than a person plays, all from one address.
    private static readonly string[] Unlimited =
    [
        "Rooms:CallsPerSecond=100000", "Rooms:CallBurst=100000", "Rooms:ConnectionBurst=1000", "RateLimits:Logins:Permits=100000",
        "RateLimits:Registrations:Permits=100000", "RateLimits:NameAttempts:Permits=100000", "RateLimits:GuestSignIns:Permits=100000",
        "RateLimits:RecordWrites:Permits=100000",
    ];

    [GeneratedRegex(@"Room (\S+) of version \S+ created")]
    private static partial Regex RoomMade();

    [GeneratedRegex(@"Room (\S+) of version \S+ came back from its stored state")]
    private static partial Regex RoomBack();
}

/// <summary>A fact that needs Redis and PostgreSQL: skipped, saying why, on a machine without them.</summary>
internal sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        Skip = ServerCluster.Missing;
    }
}
