using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Rollaroo.Bench.Hostile;

/// <summary>
/// The room server with its default budgets in a child process of this program (the "serve" verb), its managed heap
/// capped at the memory budget it is given, so that its memory is its own and running out of it would show.
/// </summary>
internal sealed class ServerChild : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _data;
    private volatile bool _outOfMemory;

    private ServerChild(Process process, int port, string data)
    {
        _process = process;
        _data = data;
        Address = new Uri($"http://127.0.0.1:{port}/");
    }

    public Uri Address { get; }

    /// <summary>The process wrote "Out of memory." (the runtime's last words when the heap cannot grow).</summary>
    public bool RanOutOfMemory => _outOfMemory;

    public bool HasExited => _process.HasExited;

    /// <summary>User and system processor time the server has used so far.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static async Task<ServerChild> StartAsync(long heapBudget, long coreMask)
    {
        var port = FreeLoopbackPort();
        var data = Directory.CreateTempSubdirectory("rollaroo-hostile-").FullName;
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(ServerChild).Assembly.Location);
        }

        foreach (var argument in new[] { "serve", port.ToString(CultureInfo.InvariantCulture), data })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + heapBudget.ToString("X", CultureInfo.InvariantCulture);
        var process = Process.Start(start)!;
        process.ProcessorAffinity = (nint)coreMask;
        var server = new ServerChild(process, port, data);
        void Watch(string? line)
        {
            if (line is null)
            {
                return;
            }

            if (line.Contains("Out of memory", StringComparison.OrdinalIgnoreCase))
            {
                server._outOfMemory = true;
            }

            // A warning a flooding or idle connection is cut off with is expected by the thousand here.
            if (!line.Contains("disconnected: it flooded", StringComparison.Ordinal) && !line.StartsWith("warn: Rollaroo.Server.Rooms.ConnectionGuard", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("[server] " + line);
            }
        }

        process.OutputDataReceived += (_, line) => Watch(line.Data);
        process.ErrorDataReceived += (_, line) => Watch(line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!await server.AnswersAsync(TimeSpan.FromSeconds(20)))
        {
            await server.DisposeAsync();
            throw new InvalidOperationException("The room server did not start.");
        }

        return server;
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
        long Read(string key) => File.ReadLines($"/proc/{_process.Id}/status")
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
        if (!_process.HasExited)
        {
            _process.Kill();
        }

        await _process.WaitForExitAsync();
        _process.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private static int FreeLoopbackPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
