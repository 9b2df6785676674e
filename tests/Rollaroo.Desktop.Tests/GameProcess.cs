using System.Diagnostics;
using System.Text;

namespace Rollaroo.Tests.Desktop;

/// <summary>The built game, started as its own process on a display, with its output kept for the failure message.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>The loopback address where this run's windows look for (and start) their room server.</summary>
    public static Uri LocalServer { get; } = FreeLoopbackAddress();

    // Below the range the system hands out for port 0, which the other tests' servers take: a port picked
    // there and not yet bound could be given to one of them meanwhile.
    private static Uri FreeLoopbackAddress()
    {
        for (int port = 5300; port < 5400; port++)
        {
            try
            {
                using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
                probe.Start();
                return new Uri($"http://127.0.0.1:{port}/");
            }
            catch (System.Net.Sockets.SocketException)
            {
                // Taken: the next one.
            }
        }

        throw new InvalidOperationException("No loopback port between 5300 and 5399 is free for the window tests' room server.");
    }

    /// <summary>
    /// Starts the game; a null <paramref name="renderer"/> leaves the drawing path to the game (or to this process's own setting),
    /// a null <paramref name="dataDir"/> leaves --data-dir to <paramref name="arguments"/>.
    /// </summary>
    public static GameProcess Start(string display, string? dataDir, string? renderer, params string[] arguments) =>
        Start(display, dataDir, renderer, ads: false, arguments);

    /// <summary>As <see cref="Start(string, string?, string?, string[])"/>, with the house advertisements a player sees by default.</summary>
    public static GameProcess StartWithAds(string display, string? dataDir, params string[] arguments) =>
        Start(display, dataDir, renderer: "software", ads: true, arguments);

    private static GameProcess Start(string display, string? dataDir, string? renderer, bool ads, string[] arguments)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Rollaroo.dll");
        Assert.True(File.Exists(game), "the game is built next to the tests: " + game);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        if (dataDir is not null)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDir);
        }

        // The scripted checks drive the game itself; the house advertisements would only stand in their way.
        if (!ads)
        {
            start.ArgumentList.Add("--no-ads");
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["SDL_VIDEO_DRIVER"] = "x11";
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";

        // The windows of this test run share a room server of their own, away from any the machine's player runs.
        start.Environment["ROLLAROO_LOCAL_SERVER"] = LocalServer.AbsoluteUri;
        if (renderer is not null)
        {
            start.Environment["ROLLAROO_RENDERER"] = renderer;
        }

        return new GameProcess(Process.Start(start)!);
    }

    /// <summary>The exit code; fails the test if the game is still running after the timeout.</summary>
    public async Task<int> ExitCodeAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail($"the game did not exit within {timeout}; its output:\n{Output}");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Kills the game alone, as a crash or a kill from a task manager would: no quit, and what it started goes on.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_output)
        {
            _output.AppendLine(line);
        }
    }
}
