using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Rollaroo.Testing.Processes;
using StackExchange.Redis;

namespace Rollaroo.Bench.Rooms;

/// <summary>One node of a bench cluster: its process, its log file, and the rooms its log says it made.</summary>
internal sealed class BenchNode(string logFile)
{
    private int _roomsMade;

    public string LogFile { get; } = logFile;

    public ServerProcess Process { get; set; } = null!;

    public int RoomsMade => Volatile.Read(ref _roomsMade);

    public void Made() => Interlocked.Increment(ref _roomsMade);
}

/// <summary>
/// A cluster of room server nodes for a run, each node this program's rooms server in a process of its own, on a
/// Redis server of the run's and a PostgreSQL schema of its own (in the database ROLLAROO_TEST_POSTGRES names, as for
/// the tests). Each node's output goes to a log file of its own; the lines saying a room was made (with the room
/// grain's debug lines on) or came back are counted.
/// </summary>
internal sealed partial class BenchCluster : IAsyncDisposable
{
    private readonly ServerCluster _cluster;
    private readonly List<(BenchNode Node, StreamWriter Log)> _nodes;
    private readonly StrongBox<int> _roomsBack;
    private bool _disposed;

    private BenchCluster(ServerCluster cluster, List<(BenchNode, StreamWriter)> nodes, string signingKey, string logFolder,
        StrongBox<int> roomsBack)
    {
        _cluster = cluster;
        _roomsBack = roomsBack;
        _nodes = nodes;
        SigningKey = signingKey;
        LogFolder = logFolder;
    }

    public string SigningKey { get; }

    public string LogFolder { get; }

    /// <summary>The nodes in the order of their ports.</summary>
    public IReadOnlyList<BenchNode> Nodes => _nodes.Select(n => n.Node).OrderBy(n => n.Process.Address.Port).ToList();

    /// <summary>The nodes' ports, comma-separated, for the workers.</summary>
    public string Ports => string.Join(',', Nodes.Select(n => n.Process.Address.Port));

    public int RedisProcessId => _cluster.Redis.ProcessId;

    /// <summary>Rooms whose node logged that they came back from their stored state.</summary>
    public int RoomsBack => Volatile.Read(ref _roomsBack.Value);

    public static async Task<BenchCluster> StartAsync(int nodes, IReadOnlyList<string> nodeArguments)
    {
        if (ServerCluster.Missing is { } missing)
        {
            throw new InvalidOperationException(missing);
        }

        var logFolder = Directory.CreateTempSubdirectory("rollaroo-bench-cluster-").FullName;
        var started = new List<(BenchNode, StreamWriter)>();
        var key = "";
        var roomsBack = new StrongBox<int>();
        var cluster = await ServerCluster.StartAsync(nodes, async (folder, settings) =>
        {
            BenchNode node;
            StreamWriter log;
            lock (started)
            {
                node = new BenchNode(Path.Combine(logFolder, $"node-{started.Count + 1}.log"));
                log = new StreamWriter(node.LogFile) { AutoFlush = true };
                started.Add((node, log));
            }

            key = settings.First(s => s.StartsWith("Auth:SigningKey=", StringComparison.Ordinal))["Auth:SigningKey=".Length..];
            void Write(string line)
            {
                try
                {
                    lock (log)
                    {
                        log.WriteLine(line);
                    }
                }
                catch (ObjectDisposedException)
                {
                    // A last line of a node stopped with the run.
                }

                if (line.Contains("came back from its stored state", StringComparison.Ordinal))
                {
                    Interlocked.Increment(ref roomsBack.Value);
                }
                else if (line.Contains(" created for ", StringComparison.Ordinal))
                {
                    node.Made();
                }
            }

            node.Process = await ServerProcess.StartAsync(ChildProgram.ThisProgram().With(["serve", "rooms", "--Records:DataDirectory=" + folder, .. nodeArguments]),
                new ServerStart
                {
                    Settings = settings,
                    Output = Write,
                    Errors = Write,
                    Patience = TimeSpan.FromSeconds(60),
                });
            return node.Process;
        });
        return new BenchCluster(cluster, started, key, logFolder, roomsBack);
    }

    /// <summary>Commands Redis has processed so far.</summary>
    public async Task<long> RedisCommandsAsync()
    {
        await using var redis = await ConnectionMultiplexer.ConnectAsync(_cluster.Redis.Address + ",allowAdmin=true");
        var stats = await redis.GetServer(_cluster.Redis.Address).InfoRawAsync("stats");
        return long.Parse(Processed().Match(stats ?? "").Groups[1].Value);
    }

    /// <summary>Stops the nodes and Redis; the logs stay.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        await _cluster.DisposeAsync();
        foreach (var (_, log) in _nodes)
        {
            lock (log)
            {
                log.Dispose();
            }
        }
    }

    /// <summary>Removes the nodes' logs, once the cluster is stopped.</summary>
    public void DeleteLogs() => Directory.Delete(LogFolder, recursive: true);

    [GeneratedRegex(@"total_commands_processed:(\d+)")]
    private static partial Regex Processed();
}
