using Rollaroo.Testing.Processes;

namespace Rollaroo.Server.Tests;

/// <summary>
/// Room server nodes as processes of their own, clustered on a Redis server of the test's, sharing one signing key and
/// one PostgreSQL schema (ROLLAROO_TEST_POSTGRES) as every cluster must.
/// </summary>
internal sealed class TestCluster : IAsyncDisposable
{
    private readonly RedisServer _redis;
    private readonly RecordStores _records;
    private readonly List<TempFolder> _folders = [];
    private readonly string _id = "test-" + Guid.NewGuid().ToString("N")[..8];

    private TestCluster(RedisServer redis, RecordStores records)
    {
        _redis = redis;
        _records = records;
    }

    /// <summary>Why the cluster cannot run here; null when it can.</summary>
    public static string? Missing => RedisServer.Missing
        ?? (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(RecordStores.PostgresVariable))
            ? $"{RecordStores.PostgresVariable} names no PostgreSQL database for the nodes to share (.ci/run sets it)"
            : null);

    public List<ServerProcess> Nodes { get; } = [];

    public static async Task<TestCluster> StartAsync(int nodes)
    {
        var redis = await RedisServer.StartAsync();
        var cluster = new TestCluster(redis, await RecordStores.CreateAsync("postgres"));
        await Task.WhenAll(Enumerable.Range(0, nodes).Select(_ => cluster.AddNodeAsync()));
        return cluster;
    }

    /// <summary>Starts one more node and waits until it listens.</summary>
    public async Task<ServerProcess> AddNodeAsync()
    {
        var folder = new TempFolder();
        ServerProcess node;
        lock (_folders)
        {
            _folders.Add(folder);
        }

        node = await ChildServer.StartAsync(folder.Path, [
            "Cluster:Redis=" + _redis.Address, "Cluster:Id=" + _id, "Cluster:Address=127.0.0.1",
            "Auth:SigningKey=the-signing-key-every-node-of-this-test-shares", "Rooms:ConnectionBurst=1000", .. _records.Settings]);
        lock (Nodes)
        {
            Nodes.Add(node);
        }

        return node;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var node in Nodes)
        {
            await node.DisposeAsync();
        }

        await _redis.DisposeAsync();
        await _records.DisposeAsync();
        foreach (var folder in _folders)
        {
            folder.Dispose();
        }
    }
}
