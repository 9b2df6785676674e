using Rollaroo.Testing.Processes;

namespace Rollaroo.Bench.Rooms;

/// <summary>
/// Workers is only a request: RunAsync lowers it to the number of rooms when there are fewer rooms
/// than workers.
/// </summary>
internal sealed record LoadSettings(int Rooms, int Seconds, bool FullSpeed, int Workers);

/// <summary>
/// P50 and P99 are in milliseconds, and both memory figures are in bytes.
/// </summary>
internal sealed record LoadResult(string Server, string Mode, int Connections, double EventsPerSecond, double P50, double P99,
    long PeakMemory, long MemoryPerConnection, long Sent, long Received, long Failures);

/// <summary>
/// One run against one server: the server in a child process, the rooms split over worker
/// processes (so no one client process is the bottleneck, see <see cref="WorkerFleet"/>).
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
        var held = idle;
        var results = await WorkerFleet.RunAsync(clientKind, server.Address.Port.ToString(), signingKey, settings, _ =>
        {
            held = Memory(server).Now;
            return Task.CompletedTask;
        });
        var memory = Memory(server);
        var merged = WorkerFleet.Merge(results);
        var connections = settings.Rooms * LoadWorker.PlayersPerRoom;
        return new LoadResult(kind, settings.FullSpeed ? "full speed" : "1 event/s", connections, merged.EventsPerSecond, merged.P50, merged.P99,
            memory.Peak, (held - idle) / connections, merged.Sent, merged.Received, merged.Failures);
    }

    /// <summary>The server's resident memory now and at its peak, in bytes, from /proc.</summary>
    private static (long Now, long Peak) Memory(ServerProcess server)
    {
        // The kernel reports kB, as in "VmRSS: 2000 kB", which becomes 2,048,000 bytes; a key that
        // isn't found gives 0.
        long Read(string key) => File.ReadLines($"/proc/{server.ProcessId}/status")
            .Where(line => line.StartsWith(key + ":", StringComparison.Ordinal))
            .Select(line => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024)
            .FirstOrDefault();
        return (Read("VmRSS"), Read("VmHWM"));
    }
}
