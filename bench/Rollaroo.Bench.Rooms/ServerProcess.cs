/*
 * Owns a server child process from launch to exit. StartAsync picks a port, launches the child
 * through SelfProcess and returns an instance only once /health has answered. Memory reads the
 * live process, so it has to be called before DisposeAsync, which kills the child and waits for it
 * to end.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Rollaroo.Bench.Rooms;

/// <summary>A server in a child process of this program, so its memory is its own: started, measured, stopped.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public static async Task<ServerProcess> StartAsync(string kind, string signingKey)
    {
        var port = FreeLoopbackPort();
        var process = SelfProcess.Start(redirectInput: false, "serve", kind, port.ToString(), signingKey);
        // The output is discarded, but it still has to be read, or a full pipe would block the
        // server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) Console.Error.WriteLine($"[{kind}] {line.Data}"); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        // Up to 100 tries with 100 ms after a failed one, so a child that refuses connections is
        // given up after roughly ten seconds.
        for (var attempt = 0; attempt < 100; attempt++)
        {
            try
            {
                await http.GetStringAsync($"http://127.0.0.1:{port}/health");
                return new ServerProcess(process, port);
            }
            catch (HttpRequestException)
            {
                // A refused connection or an error status lands here, which is normal while the
                // server is still starting.
                await Task.Delay(100);
            }
        }

        // No instance exists yet to dispose of the child, so it is killed here.
        process.Kill();
        throw new InvalidOperationException($"The {kind} server did not answer on port {port}.");
    }

    /// <summary>Resident memory now and at its peak, in bytes, from /proc.</summary>
    public (long Now, long Peak) Memory()
    {
        // The second field of the matching line is in kB, hence the factor 1024; a missing key
        // gives 0.
        long Read(string key) => File.ReadLines($"/proc/{_process.Id}/status")
            .Where(line => line.StartsWith(key + ":", StringComparison.Ordinal))
            .Select(line => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024)
            .FirstOrDefault();
        return (Read("VmRSS"), Read("VmHWM"));
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }

        // Kill only requests the end, so waiting ensures the process is gone before the next one
        // starts.
        await _process.WaitForExitAsync();
        _process.Dispose();
    }

    private static int FreeLoopbackPort()
    {
        // Port 0 lets the system choose a free port; disposing the listener on return releases it
        // for the child to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
