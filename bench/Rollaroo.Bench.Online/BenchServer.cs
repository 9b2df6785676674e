using Rollaroo.Testing.Processes;

namespace Rollaroo.Bench.Online;

/// <summary>
/// The room server in a child process of this program (its "server" verb), so that its processor time and memory
/// are its own; it runs until its input closes and answers "stats" there with its garbage collections.
/// </summary>
internal sealed class BenchServer : IAsyncDisposable
{
    private readonly ServerProcess _process;
    private readonly TaskCompletionSource<string> _gcSummary;

    private BenchServer(ServerProcess process, TaskCompletionSource<string> gcSummary)
    {
        _process = process;
        _gcSummary = gcSummary;
    }

    public Uri Address => _process.Address;

    /// <summary>User and system processor time the server has used so far.</summary>
    public TimeSpan ProcessorTime => _process.ProcessorTime;

    /// <summary>The server's peak resident memory, in bytes, from /proc.</summary>
    public long PeakMemory => PeakResidentMemory(_process.ProcessId);

    /// <summary>Starts it on the given cores (through taskset) when there are any, and waits until it listens.</summary>
    public static async Task<BenchServer> StartAsync(IReadOnlyCollection<int> cores)
    {
        var program = ChildProgram.ThisProgram().With("server");
        if (cores.Count > 0)
        {
            program = program.Through("taskset", "-c", Cores.List(cores));
        }

        var gcSummary = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = await ServerProcess.StartAsync(program, new ServerStart
        {
            StopsWhenInputCloses = true,
            Output = line =>
            {
                if (line.StartsWith("gc ", StringComparison.Ordinal))
                {
                    gcSummary.TrySetResult(line[3..]);
                }
                else
                {
                    Console.Error.WriteLine($"[server] {line}");
                }
            },
            Errors = line => Console.Error.WriteLine($"[server] {line}"),
        });
        return new BenchServer(process, gcSummary);
    }

    public static long PeakResidentMemory(int processId) =>
        File.ReadLines($"/proc/{processId}/status")
            .Where(line => line.StartsWith("VmHWM:", StringComparison.Ordinal))
            .Select(line => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024)
            .FirstOrDefault();

    /// <summary>The server's garbage collections since it started, as it tells them.</summary>
    public async Task<string> GcSummaryAsync()
    {
        await _process.Input.WriteLineAsync("stats");
        await _process.Input.FlushAsync();
        return await Task.WhenAny(_gcSummary.Task, Task.Delay(TimeSpan.FromSeconds(5))) == _gcSummary.Task ? _gcSummary.Task.Result : "(no answer)";
    }

    public ValueTask DisposeAsync() => _process.DisposeAsync();
}
