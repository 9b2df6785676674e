using System.Diagnostics;
using System.Globalization;
using Rollaroo.Testing.Processes;

namespace Rollaroo.Bench.Hostile;

/// <summary>
/// The room server with its default budgets in a child process of this program (the "serve" verb), its managed heap
/// capped at the memory budget it is given, so that its memory is its own and running out of it would show.
/// </summary>
internal sealed class ServerChild : IAsyncDisposable
{
    private readonly ServerProcess _process;
    private readonly string _data;
    private readonly Watch _watch;

    private ServerChild(ServerProcess process, string data, Watch watch)
    {
        _process = process;
        _data = data;
        _watch = watch;
    }

    public Uri Address => _process.Address;

    /// <summary>The process wrote "Out of memory." (the runtime's last words when the heap cannot grow).</summary>
    public bool RanOutOfMemory => _watch.OutOfMemory;

    public bool HasExited => _process.HasExited;

    /// <summary>User and system processor time the server has used so far.</summary>
    public TimeSpan ProcessorTime => _process.ProcessorTime;

    public static async Task<ServerChild> StartAsync(long heapBudget, long coreMask)
    {
        var data = Directory.CreateTempSubdirectory("rollaroo-hostile-").FullName;
        var watch = new Watch();
        try
        {
            var process = await ServerProcess.StartAsync(ChildProgram.ThisProgram().With("serve", data), new ServerStart
            {
                RuntimeVariables = new Dictionary<string, string> { ["DOTNET_GCHeapHardLimit"] = "0x" + heapBudget.ToString("X", CultureInfo.InvariantCulture) },
                Output = watch.Line,
                Errors = watch.Line,
            });
            Process.GetProcessById(process.ProcessId).ProcessorAffinity = (nint)coreMask;
            return new ServerChild(process, data, watch);
        }
        catch
        {
            Directory.Delete(data, recursive: true);
            throw;
        }
    }

    /// <summary>Whether /health answers within the time.</summary>
    public async Task<bool> AnswersAsync(TimeSpan patience)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < patience && !_process.HasExited)
        {
            try
            {
                await http.GetStringAsync(new Uri(Address, "health"));
                return true;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                await Task.Delay(100);
            }
        }

        return false;
    }

    /// <summary>Resident memory now and at its peak, in bytes, from /proc.</summary>
    public (long Now, long Peak) Memory()
    {
        long Read(string key) => File.ReadLines($"/proc/{_process.ProcessId}/status")
            .Where(line => line.StartsWith(key + ":", StringComparison.Ordinal))
            .Select(line => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024)
            .FirstOrDefault();
        try
        {
            return (Read("VmRSS"), Read("VmHWM"));
        }
        catch (IOException)
        {
            return (0, 0);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _process.DisposeAsync();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>The server's lines: the runtime's "Out of memory." noted, the rest shown but the expected warnings.</summary>
    private sealed class Watch
    {
        private volatile bool _outOfMemory;

        public bool OutOfMemory => _outOfMemory;

        public void Line(string line)
        {
            if (line.Contains("Out of memory", StringComparison.OrdinalIgnoreCase))
            {
                _outOfMemory = true;
            }

            // A warning a flooding or idle connection is cut off with is expected by the thousand here.
            if (!line.Contains("disconnected: it flooded", StringComparison.Ordinal) && !line.StartsWith("warn: Rollaroo.Server.Rooms.ConnectionGuard", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("[server] " + line);
            }
        }
    }
}
