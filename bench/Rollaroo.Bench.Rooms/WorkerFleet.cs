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
        var workers = Math.Clamp(settings.Workers, 1, settings.Rooms);
        var processes = Enumerable.Range(0, workers).Select(w =>
        {
            var first = settings.Rooms * w / workers;
            var rooms = settings.Rooms * (w + 1) / workers - first;
            var process = ChildProgram.ThisProgram().With("worker", clientKind, ports, signingKey, first.ToString(), rooms.ToString(),
                settings.Seconds.ToString(), settings.FullSpeed ? "full" : "pace").Start(redirectInput: true);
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

            foreach (var process in processes)
            {
                await process.StandardInput.WriteLineAsync("go");
                await process.StandardInput.FlushAsync();
            }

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
            foreach (var process in processes)
            {
                Stop(process);
                await process.WaitForExitAsync();
                process.Dispose();
            }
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

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
        }
    }
}
