using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Rollaroo.Server.Tests;

/// <summary>
/// HAProxy in front of server nodes, run on the repository's own configuration (deploy/haproxy.cfg) with its public
/// address moved to a free loopback port and one server line per node of the test.
/// </summary>
internal sealed partial class HaproxyProcess : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output;

    private HaproxyProcess(Process process, ConcurrentQueue<string> output, Uri address)
    {
        _process = process;
        _output = output;
        Address = address;
    }

    /// <summary>The program, or null when HAProxy is not installed.</summary>
    public static string? Program { get; } = new[] { "/usr/sbin/haproxy", "/usr/local/sbin/haproxy" }
        .Concat((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Select(folder => Path.Combine(folder, "haproxy")))
        .FirstOrDefault(File.Exists);

    /// <summary>The public address, such as http://127.0.0.1:40123/.</summary>
    public Uri Address { get; }

    /// <summary>What HAProxy wrote so far (its log goes to its output), for a failure's message.</summary>
    public string Output => string.Join("\n", _output);

    /// <summary>The configuration with its public address on this port and one server line for each node, shaped as the first one.</summary>
    public static string Render(string template, int port, IReadOnlyList<Uri> nodes)
    {
        var server = ServerLine().Match(template);
        Assert.True(server.Success, "the configuration has no server line");
        var lines = string.Concat(nodes.Select((node, i) =>
            $"{server.Groups["indent"].Value}server node{i + 1} {node.Host}:{node.Port} {server.Groups["rest"].Value.Replace("node1", $"node{i + 1}")}\n"));
        var rendered = ServerLine().Replace(template, "");
        rendered = rendered.Insert(server.Index, lines);
        return BindLine().Replace(rendered, $"${{indent}}bind 127.0.0.1:{port}", 1);
    }

    public static async Task<HaproxyProcess> StartAsync(string template, IReadOnlyList<Uri> nodes, string folder)
    {
        // A port found free may be taken before HAProxy binds it: then it ends at once, and another is tried.
        for (int attempt = 1; ; attempt++)
        {
            int port = FreePort();
            var file = Path.Combine(folder, $"haproxy-{port}.cfg");
            File.WriteAllText(file, Render(template, port, nodes));
            var start = new ProcessStartInfo(Program ?? throw new InvalidOperationException("HAProxy is not installed"))
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("-db");
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add(file);
            var process = Process.Start(start)!;
            var output = new ConcurrentQueue<string>();
            process.OutputDataReceived += (_, line) => { if (line.Data is { } text) output.Enqueue(text); };
            process.ErrorDataReceived += (_, line) => { if (line.Data is { } text) output.Enqueue(text); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var proxy = new HaproxyProcess(process, output, new Uri($"http://127.0.0.1:{port}/"));
            if (await proxy.ListensAsync(port))
            {
                return proxy;
            }

            await proxy.DisposeAsync();
            if (attempt == 3)
            {
                Assert.Fail("HAProxy did not listen:\n" + proxy.Output);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        await _process.WaitForExitAsync();
        _process.Dispose();
    }

    private async Task<bool> ListensAsync(int port)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until && !_process.HasExited)
        {
            using var probe = new TcpClient();
            try
            {
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }

        return false;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [GeneratedRegex(@"^(?<indent>[ \t]*)server node\d+ \S+ (?<rest>.*)\n", RegexOptions.Multiline)]
    private static partial Regex ServerLine();

    [GeneratedRegex(@"^(?<indent>[ \t]*)bind \S+", RegexOptions.Multiline)]
    private static partial Regex BindLine();
}

/// <summary>A test that needs HAProxy: skipped, saying so, where it is not installed.</summary>
public sealed class HaproxyFactAttribute : FactAttribute
{
    public HaproxyFactAttribute()
    {
        if (HaproxyProcess.Program is null)
        {
            Skip = "HAProxy is not installed (apt-get install haproxy); the proxy in front of the nodes cannot be tested here.";
        }
    }
}
