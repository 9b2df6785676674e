using Rollaroo.Rooms;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Cluster;
using Rollaroo.Testing.Processes;

namespace Rollaroo.Server.Tests;

/// <summary>
/// Nodes of one cluster are one server to their clients: a client may connect to any node, and meets the others in the
/// same rooms and the same count of players online.
/// </summary>
public sealed class ClusterTests
{
    private static readonly RoomOptions Two = new() { MaxPlayers = 2, PlayerTtlMs = 10_000, EmptyRoomTtlMs = 10_000, IsVisible = true };

    private static readonly RoomOptions Hidden = new() { MaxPlayers = 2, PlayerTtlMs = 10_000, EmptyRoomTtlMs = 10_000 };

    [ClusterFact]
    public async Task Clients_on_different_nodes_meet_by_code_and_at_random_and_are_counted_together()
    {
        await using var cluster = await TestCluster.StartAsync(3);
        var devices = new List<Device>();
        try
        {
            for (var i = 0; i < 6; i++)
            {
                devices.Add(await ConnectAsync(cluster.Nodes[i % 3], $"device-{i}"));
            }

            // By code: made on the first node, joined on the second; a raised event crosses the nodes.
            await devices[0].CreateAsync("code-1234", Hidden);
            await devices[1].JoinAsync("code-1234");
            await devices[0].WaitForAsync<Entered>();
            await devices[1].RaiseAsync(3, content: ("move", RoomValue.Of(4)));
            await devices[0].EventAsync(3, sender: 2);

            // At random: one node makes the room, another finds it.
            var made = await devices[2].Client.JoinOrCreateRandomRoomAsync(Two).WaitAsync(LiveServer.Patience);
            var found = await devices[3].Client.JoinRandomRoomAsync(2).WaitAsync(LiveServer.Patience);
            Assert.Equal(made.Name, found.Name);
            Assert.Equal(2, found.Players.Count);

            // Every node counts the players of every node.
            foreach (var device in devices)
            {
                Assert.Equal(devices.Count, await device.Client.GetPlayersOnlineAsync().WaitAsync(LiveServer.Patience));
            }

            // A node started later takes its share of new rooms' players, and they meet the others.
            var late = await ConnectAsync(await cluster.AddNodeAsync(), "device-late");
            devices.Add(late);
            var lateRoom = await late.Client.JoinOrCreateRandomRoomAsync(Two).WaitAsync(LiveServer.Patience);
            var partner = await devices[4].Client.JoinRandomRoomAsync(2).WaitAsync(LiveServer.Patience);
            Assert.Equal(lateRoom.Name, partner.Name);
            Assert.Equal(devices.Count, await late.Client.GetPlayersOnlineAsync().WaitAsync(LiveServer.Patience));
        }
        finally
        {
            foreach (var device in devices)
            {
                await device.DisposeAsync();
            }
        }
    }

    [ClusterFact]
    public async Task Random_matchmaking_keeps_its_open_rooms_when_its_node_dies()
    {
        var lobbyAt = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var byStart = new Task<ServerProcess>[3];
        var started = 0;
        await using var cluster = await ServerCluster.StartAsync(3, (folder, settings) =>
        {
            var index = Interlocked.Increment(ref started) - 1;
            return byStart[index] = ChildServer.StartAsync(folder, ["Rooms:ConnectionBurst=1000", "Cluster:ProbeSeconds=1", .. settings], line =>
            {
                if (line.Contains("Random matchmaking for 2 players", StringComparison.Ordinal))
                {
                    lobbyAt.TrySetResult(index);
                }
            });
        });
        await using var probe = await ConnectAsync(cluster.Nodes[0], "probe");
        await Device.RefusedAsync(RoomErrors.NoRandomRoom, probe.Client.JoinRandomRoomAsync(2));
        var lobbyNode = await byStart[await lobbyAt.Task.WaitAsync(LiveServer.Patience)];
        var others = cluster.Nodes.Where(n => n != lobbyNode).ToList();
        await using var maker = await ConnectAsync(others[0], "maker");
        await using var finder = await ConnectAsync(others[1], "finder");
        var made = await maker.Client.JoinOrCreateRandomRoomAsync(Two).WaitAsync(LiveServer.Patience);

        lobbyNode.Kill();

        // The lobby comes back on another node once the cluster finds its node dead, and knows the room still waiting.
        var found = await finder.Client.JoinRandomRoomAsync(2).WaitAsync(TimeSpan.FromSeconds(40));
        Assert.Equal(made.Name, found.Name);
    }

    [Theory]
    [InlineData("no signing key", "Auth:SigningKey")]
    [InlineData("no shared records", "Records:PostgresConnectionString")]
    public async Task A_clustered_node_that_would_keep_its_own_key_or_records_refuses_to_start(string missing, string named)
    {
        using var data = new TempFolder();
        string[] settings = missing == "no signing key"
            ? ["--Cluster:Redis=127.0.0.1:1", "--Records:PostgresConnectionString=Host=127.0.0.1"]
            : ["--Cluster:Redis=127.0.0.1:1", "--Auth:SigningKey=a-signing-key-of-more-than-thirty-two-characters"];
        using var process = ChildProgram.Assembly(Path.Combine(AppContext.BaseDirectory, "Rollaroo.Server.dll"))
            .With(["--urls", "http://127.0.0.1:0", "--Records:DataDirectory=" + data.Path, .. settings]).Start();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(LiveServer.Patience);

        Assert.Equal(SharedSettingsMissing.ExitCode, process.ExitCode);
        Assert.Contains($"Cluster:Redis is set but {named} is not", await errors);
    }

    private static async Task<Device> ConnectAsync(ServerProcess node, string deviceId)
    {
        using var records = new RecordClient(node.Address);
        var token = await records.SignInAsync(deviceId);
        var device = new Device(new RoomClient(node.Address, () => Task.FromResult<string?>(token)));
        await device.Client.ConnectAsync("0.5", deviceId + "-1", "nick-" + deviceId).WaitAsync(LiveServer.Patience);
        return device;
    }
}
