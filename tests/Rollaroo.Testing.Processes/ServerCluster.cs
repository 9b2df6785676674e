using Npgsql;

namespace Rollaroo.Testing.Processes;

/// <summary>
/// Room server nodes as processes of their own, clustered on a Redis server of the test's, sharing one signing key and a
/// PostgreSQL schema of the test's own (in the database ROLLAROO_TEST_POSTGRES names), as every cluster must.
/// </summary>
public sealed class ServerCluster : IAsyncDisposable
{
    public const string PostgresVariable = "ROLLAROO_TEST_POSTGRES";

    private readonly RedisServer _redis;
    private readonly string _schema;
    private readonly string _records;
    private readonly Func<string, IReadOnlyList<string>, Task<ServerProcess>> _startNode;
    private readonly List<string> _folders = [];
    private readonly string _id = "test-" + Guid.NewGuid().ToString("N")[..8];

    private ServerCluster(RedisServer redis, string schema, string records, Func<string, IReadOnlyList<string>, Task<ServerProcess>> startNode)
    {
        _redis = redis;
        _schema = schema;
        _records = records;
        _startNode = startNode;
    }

    /// <summary>Why a cluster cannot run here; null when it can.</summary>
    public static string? Missing => RedisServer.Missing
        ?? (string.IsNullOrEmpty(Postgres) ? $"{PostgresVariable} names no PostgreSQL database for the nodes to share (.ci/run sets it)" : null);

    public List<ServerProcess> Nodes { get; } = [];

    /// <summary>The Redis server the nodes meet at.</summary>
    public RedisServer Redis => _redis;

    private static string? Postgres => Environment.GetEnvironmentVariable(PostgresVariable);

    /// <param name="startNode">Starts one node on its data folder with the cluster's settings ("Section:Key=value").</param>
    public static async Task<ServerCluster> StartAsync(int nodes, Func<string, IReadOnlyList<string>, Task<ServerProcess>> startNode)
    {
        var redis = await RedisServer.StartAsync();
        var schema = "rollaroo_cluster_" + Guid.NewGuid().ToString("N");
        await using (var source = NpgsqlDataSource.Create(Postgres!))
        await using (var command = source.CreateCommand($"CREATE SCHEMA {schema}"))
        {
            await command.ExecuteNonQueryAsync();
        }

        var records = new NpgsqlConnectionStringBuilder(Postgres) { SearchPath = schema }.ConnectionString;
        var cluster = new ServerCluster(redis, schema, records, startNode);
        try
        {
            await Task.WhenAll(Enumerable.Range(0, nodes).Select(_ => cluster.AddNodeAsync()));
        }
        catch
        {
            // The nodes that did start, and the Redis server, go with the failed start.
            await cluster.DisposeAsync();
            throw;
        }

        return cluster;
    }

    /// <summary>Starts one more node and waits until it listens.</summary>
    public async Task<ServerProcess> AddNodeAsync()
    {
        var folder = Directory.CreateTempSubdirectory("rollaroo-node-").FullName;
        lock (_folders)
        {
            _folders.Add(folder);
        }

        var node = await _startNode(folder, [
            "Cluster:Redis=" + _redis.Address, "Cluster:Id=" + _id, "Cluster:Address=127.0.0.1",
            "Auth:SigningKey=the-signing-key-every-node-of-this-test-shares", "Records:PostgresConnectionString=" + _records]);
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
        await using (var source = NpgsqlDataSource.Create(Postgres!))
        await using (var command = source.CreateCommand($"DROP SCHEMA {_schema} CASCADE"))
        {
            await command.ExecuteNonQueryAsync();
        }

        foreach (var folder in _folders)
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
