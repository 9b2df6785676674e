using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Rollaroo.Bench.Online;

/// <summary>The room server in a child process of this program, so its processor time and memory are its own.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly TaskCompletionSource<string> _gcSummary = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process, int port)
    {
        _process = process;
        Address = new Uri($"http://127.0.0.1:{port}/");
    }

    public Uri Address { get; }

    /// <summary>
    /// Runs this same program again with the "server" verb on a free loopback port, on the given cores
    /// (through taskset) when there are any, and waits until it answers.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(IReadOnlyCollection<int> cores)
    {
        int port = FreeLoopbackPort();
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(cores.Count > 0 ? "taskset" : self)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (cores.Count > 0)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(Cores.List(cores));
            start.ArgumentList.Add(self);
        }

        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        }

        start.ArgumentList.Add("server");
        start.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var process = Process.Start(start)!;
        var server = new ServerProcess(process, port);
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && text.StartsWith("gc ", StringComparison.Ordinal))
            {
                server._gcSummary.TrySetResult(text[3..]);
            }
            else if (line.Data is not null)
            {
                Console.Error.WriteLine($"[server] {line.Data}");
            }
        };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) Console.Error.WriteLine($"[server] {line.Data}"); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        for (int attempt = 0; attempt < 150 && !process.HasExited; attempt++)
        {
            try
            {
                await http.GetStringAsync(new Uri(server.Address, "health"));
                return server;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                await Task.Delay(100);
            }
        }

        await server.DisposeAsync();
        throw new InvalidOperationException($"The room server did not answer on port {port}.");
    }

    /// <summary>User and system processor time the server has used so far.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>The server's peak resident memory, in bytes, from /proc.</summary>
    public long PeakMemory => PeakResidentMemory(_process.Id);

    public static long PeakResidentMemory(int processId) =>
        File.ReadLines($"/proc/{processId}/status")
            .Where(line => line.StartsWith("VmHWM:", StringComparison.Ordinal))
            .Select(line => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024)
            .FirstOrDefault();

    /// <summary>The server's garbage collections since it started, as it tells them.</summary>
    public async Task<string> GcSummaryAsync()
    {
        await _process.StandardInput.WriteLineAsync("stats");
        await _process.StandardInput.FlushAsync();
        return await Task.WhenAny(_gcSummary.Task, Task.Delay(TimeSpan.FromSeconds(5))) == _gcSummary.Task ? _gcSummary.Task.Result : "(no answer)";
    }

    public async ValueTask DisposeAsync()
    {
        // Its input closing ends the server; one that does not go within a while is killed.
        try
        {
            _process.StandardInput.Close();
        }
        catch (IOException)
        {
        }

        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            await _process.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
    }

    private static int FreeLoopbackPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
