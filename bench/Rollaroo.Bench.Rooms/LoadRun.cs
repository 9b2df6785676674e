using Rollaroo.Testing.Processes;

namespace Rollaroo.Bench.Rooms;

internal sealed record LoadSettings(int Rooms, int Seconds, bool FullSpeed, int Workers);

internal sealed record LoadResult(string Server, string Mode, int Connections, double EventsPerSecond, double P50, double P99,
    long PeakMemory, long MemoryPerConnection, long Sent, long Received, long Failures);

/// <summary>
/// One run against one server: the server in a child process, the rooms split over worker
/// processes (so no one client process is the bottleneck), all started together and merged.
/// </summary>
internal static class LoadRun
{
    /// <param name="serverProgram">The program that serves the rooms; by default this one ("before" runs another build's).</param>
    public static async Task<LoadResult> RunAsync(string kind, LoadSettings settings, ChildProgram? serverProgram = null)
    {
        // The run signs its clients' tokens with the key it gives the server, as /auth would; the key goes over as a
        // setting, so it stays off the server's command line.
        var signingKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(48));
        // Another build's rooms server speaks the same protocol: its clients are this program's rooms clients.
        var clientKind = kind == "before" ? "rooms" : kind;
        await using var server = await ServerProcess.StartAsync((serverProgram ?? ChildProgram.ThisProgram()).With("serve", clientKind), new ServerStart
        {
            Settings = ["Auth:SigningKey=" + signingKey],
            Errors = line => Console.Error.WriteLine($"[{kind}] {line}"),
        });
        var idle = Memory(server).Now;
        var workers = Math.Clamp(settings.Workers, 1, settings.Rooms);
        var processes = Enumerable.Range(0, workers).Select(w =>
        {
            var first = settings.Rooms * w / workers;
            var rooms = settings.Rooms * (w + 1) / workers - first;
            var process = ChildProgram.ThisProgram().With("worker", clientKind, server.Address.Port.ToString(), signingKey, first.ToString(), rooms.ToString(),
                settings.Seconds.ToString(), settings.FullSpeed ? "full" : "pace").Start(redirectInput: true);
            process.ErrorDataReceived += (_, line) => { if (line.Data is not null) Console.Error.WriteLine($"[worker {w}] {line.Data}"); };
            process.BeginErrorReadLine();
            return process;
        }).ToList();

        try
        {
            var timeout = TimeSpan.FromMinutes(5);
            foreach (var process in processes)
            {
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(timeout);
                if (line != "ready")
                {
                    throw new InvalidOperationException($"A worker did not get ready: {line}");
                }
            }

            var held = Memory(server).Now;
            foreach (var process in processes)
            {
                await process.StandardInput.WriteLineAsync("go");
                await process.StandardInput.FlushAsync();
            }

            var results = new List<WorkerResult>();
            foreach (var process in processes)
            {
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(timeout + TimeSpan.FromSeconds(settings.Seconds));
                var parts = line?.Split(' ') ?? [];
                if (parts is not ["result", var sent, var received, var failures, var seconds, .. var rest])
                {
                    throw new InvalidOperationException($"A worker gave no result: {line}");
                }

                results.Add(new WorkerResult(long.Parse(sent), long.Parse(received), long.Parse(failures), double.Parse(seconds), rest.FirstOrDefault() ?? ""));
            }

            var memory = Memory(server);
            var histogram = new LatencyHistogram();
            foreach (var result in results)
            {
                histogram.Merge(result.Latencies);
            }

            var connections = settings.Rooms * LoadWorker.PlayersPerRoom;
            return new LoadResult(kind, settings.FullSpeed ? "full speed" : "1 event/s", connections,
                results.Sum(r => r.Received / r.Seconds), histogram.PercentileMilliseconds(50), histogram.PercentileMilliseconds(99),
                memory.Peak, (held - idle) / connections, results.Sum(r => r.Sent), results.Sum(r => r.Received), results.Sum(r => r.Failures));
        }
        finally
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
    }

    /// <summary>The server's resident memory now and at its peak, in bytes, from /proc.</summary>
    private static (long Now, long Peak) Memory(ServerProcess server)
    {
        long Read(string key) => File.ReadLines($"/proc/{server.ProcessId}/status")
            .Where(line => line.StartsWith(key + ":", StringComparison.Ordinal))
            .Select(line => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024)
            .FirstOrDefault();
        return (Read("VmRSS"), Read("VmHWM"));
    }
}
