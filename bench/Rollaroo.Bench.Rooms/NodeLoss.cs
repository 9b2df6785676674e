using System.Text.RegularExpressions;
using Rollaroo.Testing.Processes;

namespace Rollaroo.Bench.Rooms;

/// <summary>
/// Node loss under load: matches in play over a cluster (see <see cref="MatchDevice"/>), one node killed (SIGKILL) while
/// they play; the devices that were on it come back through the others. It prints what the workers counted, summed:
/// matches finished, turns lost, duplicated or late, the longest stall a device saw and how long until every room
/// played on, beside the rooms the nodes said came back from their stored state and the nodes' warnings and errors.
/// </summary>
internal static partial class NodeLoss
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    // The workers' figures that are the longest of theirs, not counts to add up.
    private static readonly HashSet<string> Longest = ["stallMax", "stallBeforeKill", "backMax", "backMedian", "seconds"];

    /// <param name="killAfter">When to kill a node after the matches begin; none is killed without it.</param>
    /// <param name="killed">The node to kill, by port order from 0; the one that made the most rooms when negative.</param>
    public static async Task RunAsync(int nodes, int rooms, int workers, MatchSettings settings, TimeSpan? killAfter, int killed)
    {
        await using var cluster = await BenchCluster.StartAsync(nodes, ["--Logging:LogLevel:Rollaroo.Server.Rooms.RoomGrain=Debug"]);
        Console.Error.WriteLine($"{nodes} nodes up (logs in {cluster.LogFolder}); seating {rooms} matches over {workers} workers ...");
        var processes = await WorkerFleet.StartAsync(workers, rooms, (first, count) =>
            ["match-worker", cluster.Ports, cluster.SigningKey, first.ToString(), count.ToString(), settings.Turns.ToString(),
                ((int)settings.TurnTime.TotalMilliseconds).ToString(), ((int)settings.Deadline.TotalSeconds).ToString()]);
        try
        {
            await WorkerFleet.TellAsync(processes, "go");
            Console.Error.WriteLine($"{rooms} matches of {settings.Turns} turns, a turn every {settings.TurnTime.TotalMilliseconds} ms; " +
                (killAfter is { } after ? $"a node is killed in {after.TotalSeconds} s" : "no node is killed"));
            if (killAfter is { } delay)
            {
                await Task.Delay(delay);
                if (killed < 0)
                {
                    killed = cluster.Nodes.Select((n, i) => (n.RoomsMade, i)).Max().i;
                }

                var victim = cluster.Nodes[killed];
                victim.Process.Kill();
                await WorkerFleet.TellAsync(processes, "kill");
                Console.Error.WriteLine($"node {killed + 1} (port {victim.Process.Address.Port}, {victim.RoomsMade} rooms made there) killed");
            }
            else
            {
                killed = -1;
            }

            var counts = new Dictionary<string, double>();
            foreach (var process in processes)
            {
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(settings.Deadline + Patience);
                if (line?.Split(' ') is not ["match", .. var fields])
                {
                    throw new InvalidOperationException($"A worker gave no result: {line}");
                }

                foreach (var field in fields)
                {
                    var (name, value) = (field[..field.IndexOf('=')], double.Parse(field[(field.IndexOf('=') + 1)..]));
                    counts[name] = !Longest.Contains(name) ? counts.GetValueOrDefault(name) + value
                        : double.IsNaN(value) ? counts.GetValueOrDefault(name, double.NaN)
                        : Math.Max(counts.GetValueOrDefault(name, double.MinValue), value);
                }
            }

            Console.WriteLine($"matches finished: {counts["finished"]} of {counts["rooms"]} (troubled by lost, duplicated or late turns: {counts["troubled"]}; devices that gave up: {counts["gaveUp"]})");
            Console.WriteLine($"turns arriving twice: {counts["duplicates"]} (the same try), raised again after a failed call and arriving twice: {counts["retryDuplicates"]}");
            Console.WriteLine($"turns a device got after a later one (late): {counts["late"]}, {counts["lateBeforeKill"]} of them before the kill");
            Console.WriteLine($"turns a device never got before a later one: {counts["skipped"]} ({counts["skippedBeforeKill"]} before the kill, " +
                $"{counts["skippedFromCache"]} missing from the cache a device rejoined with); never got at all: {counts["skipped"] - counts["late"]}");
            Console.WriteLine($"devices back in their seats (RejoinRoom): {counts["rejoins"]}; failed turn calls, raised again: {counts["failedRaises"]}");
            Console.WriteLine($"longest stall a device saw: {counts["stallMax"]:F2} s (before the kill: {counts["stallBeforeKill"]:F2} s)");
            Console.WriteLine($"every room back (all its devices past the turn of the kill) after: {counts["backMax"]:F2} s (workers' median rooms: {counts["backMedian"]:F2} s or less; rooms back: {counts["back"]} of {counts["rooms"]})");
            Console.WriteLine($"rooms the nodes brought back from their stored state: {cluster.RoomsBack}; the run took {counts["seconds"]:F0} s after go");
            Console.WriteLine($"faults the workers logged: {counts["anomalies"]} (the first ones above, marked [worker N])");
            var ordered = cluster.Nodes;
            await cluster.DisposeAsync();
            foreach (var (node, number) in ordered.Select((n, i) => (n, i + 1)))
            {
                var lines = Warnings(node.LogFile);
                Console.WriteLine($"node {number}{(number == killed + 1 ? " (killed)" : "")}: made {node.RoomsMade} rooms; {lines.Count} warnings or errors in {node.LogFile}{(lines.Count > 0 ? ", the most common:" : "")}");
                foreach (var kind in lines.GroupBy(Kind).OrderByDescending(g => g.Count()).Take(5))
                {
                    Console.WriteLine($"  {kind.Count(),6} x {kind.First()[..Math.Min(kind.First().Length, 300)]}");
                }
            }
        }
        finally
        {
            await WorkerFleet.StopAsync(processes);
        }
    }

    /// <summary>A node's log entries at warning level or above, each its first line and its message's.</summary>
    private static List<string> Warnings(string logFile)
    {
        var lines = File.ReadAllLines(logFile);
        return lines.Select((line, i) => (line, i))
            .Where(l => l.line.StartsWith("warn:", StringComparison.Ordinal) || l.line.StartsWith("fail:", StringComparison.Ordinal) || l.line.StartsWith("crit:", StringComparison.Ordinal))
            .Select(l => l.line + (l.i + 1 < lines.Length ? " " + lines[l.i + 1].Trim() : "")).ToList();
    }

    /// <summary>A log line with its ids and numbers taken out, so that lines of one kind group together.</summary>
    private static string Kind(string line) => Numbers().Replace(line, "#");

    [GeneratedRegex(@"[0-9a-fA-F]{8,}|\d+")]
    private static partial Regex Numbers();
}
