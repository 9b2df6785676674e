namespace Rollaroo.Bench.Rooms;

/// <summary>One point of the scale-out curve: rooms at match pace on a cluster of some nodes.</summary>
internal sealed record ScalePoint(int Nodes, int Rooms, int Run, double EventsPerSecond, double Expected, double P50, double P99, long Failures,
    double[] NodeCores, double RedisCores, double[] GeneratorCores, double RedisCommandsPerSecond, int[] RoomsByNode, string BusyCores, string Trouble)
{
    public const double P99Limit = 100;

    /// <summary>Held: p99 under the limit, no failed call, nothing else wrong.</summary>
    public bool Held => Trouble.Length == 0 && Failures == 0 && P99 < P99Limit;
}

/// <summary>
/// The scale-out curve: for each node count, rooms at match pace (every client one event a second) stepped up while
/// the p99 stays under 100 ms, every point on a fresh cluster (Redis and nodes in processes of their own) with the
/// load generators in worker processes of their own; the processor each kind of process used while it was measured.
/// </summary>
internal static class ScaleOut
{
    public static async Task RunAsync(IReadOnlyList<int> nodeCounts, int from, int step, int max, int seconds, int workers, int repeat)
    {
        var points = new List<ScalePoint>();
        foreach (var nodes in nodeCounts)
        {
            for (var rooms = from; rooms <= max; rooms += step)
            {
                var runs = new List<ScalePoint>();
                for (var run = 1; run <= repeat; run++)
                {
                    Console.Error.WriteLine($"{nodes} node(s), {rooms} rooms at match pace, run {run} ...");
                    var point = await PointAsync(nodes, rooms, run, seconds, workers);
                    Console.Error.WriteLine(Line(point));
                    runs.Add(point);
                }

                points.AddRange(runs);
                // The machine is shared: one run of a point that held goes on to the next point.
                if (!runs.Any(r => r.Held))
                {
                    break;
                }
            }
        }

        Console.WriteLine(Header);
        points.ForEach(p => Console.WriteLine(Line(p)));
        int Best(int nodes, Func<IEnumerable<ScalePoint>, bool> held) => points.Where(p => p.Nodes == nodes).GroupBy(p => p.Rooms)
            .Where(g => held(g)).Select(g => g.Key).DefaultIfEmpty(0).Max();
        var best = nodeCounts.ToDictionary(n => n, n => Best(n, runs => runs.All(p => p.Held)));
        foreach (var (nodes, rooms) in best)
        {
            Console.WriteLine($"{nodes} node(s): {rooms} rooms ({rooms * LoadWorker.PlayersPerRoom} connections) held with p99 < {ScalePoint.P99Limit} ms in every run" +
                $" ({Best(nodes, runs => runs.Any(p => p.Held))} in at least one)");
        }

        if (best.TryGetValue(1, out var one) && one > 0)
        {
            foreach (var (nodes, rooms) in best.Where(b => b.Key > 1))
            {
                Console.WriteLine($"scale-out at {nodes} nodes: {rooms / (double)one:F2} x one node's rooms");
            }
        }
    }

    private static async Task<ScalePoint> PointAsync(int nodes, int rooms, int run, int seconds, int workers)
    {
        var settings = new LoadSettings(rooms, seconds, FullSpeed: false, workers);
        var expected = rooms * LoadWorker.PlayersPerRoom * (LoadWorker.PlayersPerRoom - 1.0);
        // Whatever stops a point (a worker that cannot connect, a node that does not start) ends it as not held, saying why.
        try
        {
            await using var cluster = await BenchCluster.StartAsync(nodes, ["--Logging:LogLevel:Rollaroo.Server.Rooms.RoomGrain=Debug"]);
            double[] nodeCores = [], generatorCores = [];
            double redisCores = 0, redisCommands = 0;
            var machine = "";
            var results = await WorkerFleet.RunAsync("rooms", cluster.Ports, cluster.SigningKey, settings, async generators =>
            {
                // The same span the workers measure their latencies in: after the warm-up, up to the end of the sends.
                await Task.Delay(TimeSpan.FromSeconds(Math.Min(2, seconds / 4.0)));
                var span = TimeSpan.FromSeconds(seconds - Math.Min(2, seconds / 4.0) - 0.5);
                var commandsBefore = await cluster.RedisCommandsAsync();
                var ids = cluster.Nodes.Select(n => n.Process.ProcessId).Append(cluster.RedisProcessId).Concat(generators).ToList();
                var (cores, busy, own) = await ProcessorUse.OverAsync(ids, span);
                machine = $"{busy:F1}/{own}";
                redisCommands = (await cluster.RedisCommandsAsync() - commandsBefore) / span.TotalSeconds;
                nodeCores = cores[..nodes];
                redisCores = cores[nodes];
                generatorCores = cores[(nodes + 1)..];
            });
            var merged = WorkerFleet.Merge(results);
            var down = cluster.Nodes.Count(n => n.Process.HasExited);
            await cluster.DisposeAsync();
            if (down == 0)
            {
                cluster.DeleteLogs();
            }

            return new ScalePoint(nodes, rooms, run, merged.EventsPerSecond, expected, merged.P50, merged.P99, merged.Failures,
                nodeCores, redisCores, generatorCores, redisCommands, cluster.Nodes.Select(n => n.RoomsMade).ToArray(), machine,
                down > 0 ? $"{down} node(s) went down (logs in {cluster.LogFolder})" : "");
        }
        catch (Exception e)
        {
            return new ScalePoint(nodes, rooms, run, 0, expected, double.NaN, double.NaN, 0, [], 0, [], 0, [], "", e.Message.Split('\n')[0]);
        }
    }

    private const string Header =
        "nodes  rooms  conns run   events/s  expected  p50 ms  p99 ms  fail | cores: nodes (each)        redis  generators (max one)  redis cmd/s  rooms by node  busy cores | held";

    private static string Line(ScalePoint p) =>
        $"{p.Nodes,5} {p.Rooms,6} {p.Rooms * LoadWorker.PlayersPerRoom,6} {p.Run,3} {p.EventsPerSecond,10:F0} {p.Expected,9:F0} {p.P50,7:F2} {p.P99,7:F2} {p.Failures,5} | " +
        $"{p.NodeCores.Sum(),5:F2} ({string.Join(" ", p.NodeCores.Select(c => c.ToString("F2")))}){"",-4} {p.RedisCores,5:F2}  {p.GeneratorCores.Sum(),5:F2} ({(p.GeneratorCores.Length > 0 ? p.GeneratorCores.Max() : 0):F2}){"",8} {p.RedisCommandsPerSecond,11:F0}  {string.Join("/", p.RoomsByNode),-13} {p.BusyCores,10} | " +
        (p.Held ? "yes" : "no " + p.Trouble);
}
