using System.Diagnostics;
using Rollaroo.Testing.Processes;

namespace Rollaroo.Bench.Rooms;

/// <summary>
/// The load generators of one run: worker processes of this program, each with its share of the rooms, started and
/// made ready together, set going at once, and their results gathered.
/// </summary>
internal static class WorkerFleet
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    /// <param name="ports">The nodes' ports, comma-separated: a room's clients go round them.</param>
    /// <param name="whileRunning">Started the moment every worker is set going, with their process ids; awaited with the results.</param>
    public static async Task<List<WorkerResult>> RunAsync(string clientKind, string ports, string signingKey, LoadSettings settings,
        Func<IReadOnlyList<int>, Task>? whileRunning = null)
    {
        var processes = await StartAsync(settings.Workers, settings.Rooms, (first, rooms) =>
            ["worker", clientKind, ports, signingKey, first.ToString(), rooms.ToString(), settings.Seconds.ToString(), settings.FullSpeed ? "full" : "pace"]);
        try
        {
            await TellAsync(processes, "go");
            var watching = whileRunning?.Invoke(processes.Select(p => p.Id).ToList()) ?? Task.CompletedTask;
            var results = new List<WorkerResult>();
            foreach (var process in processes)
            {
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(Patience + TimeSpan.FromSeconds(settings.Seconds));
                var parts = line?.Split(' ') ?? [];
                if (parts is not ["result", var sent, var received, var failures, var seconds, .. var rest])
                {
                    throw new InvalidOperationException($"A worker gave no result: {line}");
                }

                results.Add(new WorkerResult(long.Parse(sent), long.Parse(received), long.Parse(failures), double.Parse(seconds), rest.FirstOrDefault() ?? ""));
            }

            await watching;
            return results;
        }
        finally
        {
            await StopAsync(processes);
        }
    }

    /// <summary>
    /// Starts worker processes of this program (at most one a room), each given its share of the rooms by
    /// <paramref name="arguments"/> (its first room and how many), and waits until every one says it is ready.
    /// </summary>
    public static async Task<List<Process>> StartAsync(int workers, int rooms, Func<int, int, string[]> arguments)
    {
        workers = Math.Clamp(workers, 1, rooms);
        var processes = Enumerable.Range(0, workers).Select(w =>
        {
            var first = rooms * w / workers;
            var process = ChildProgram.ThisProgram().With(arguments(first, rooms * (w + 1) / workers - first)).Start(redirectInput: true);
            process.ErrorDataReceived += (_, line) => { if (line.Data is not null) Console.Error.WriteLine($"[worker {w}] {line.Data}"); };
            process.BeginErrorReadLine();
            return process;
        }).ToList();

        try
        {
            foreach (var process in processes)
            {
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(Patience);
                if (line != "ready")
                {
                    throw new InvalidOperationException($"A worker did not get ready: {line}");
                }
            }
        }
        catch
        {
            await StopAsync(processes);
            throw;
        }

        return processes;
    }

    /// <summary>Says one word to every worker, on a line of its own.</summary>
    public static async Task TellAsync(IEnumerable<Process> processes, string word)
    {
        foreach (var process in processes)
        {
            await process.StandardInput.WriteLineAsync(word);
            await process.StandardInput.FlushAsync();
        }
    }

    public static async Task StopAsync(IEnumerable<Process> processes)
    {
        foreach (var process in processes)
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            await process.WaitForExitAsync();
            process.Dispose();
        }
    }

    /// <summary>The workers' results as one: events delivered a second, latency percentiles, counts.</summary>
    public static (double EventsPerSecond, double P50, double P99, long Sent, long Received, long Failures) Merge(IReadOnlyList<WorkerResult> results)
    {
        var histogram = new LatencyHistogram();
        foreach (var result in results)
        {
            histogram.Merge(result.Latencies);
        }

        return (results.Sum(r => r.Received / r.Seconds), histogram.PercentileMilliseconds(50), histogram.PercentileMilliseconds(99),
            results.Sum(r => r.Sent), results.Sum(r => r.Received), results.Sum(r => r.Failures));
    }
}
