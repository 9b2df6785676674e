using System.Diagnostics;
using System.Text.RegularExpressions;
using Rollaroo.Server.Auth;

namespace Rollaroo.Server.Tests;

/// <summary>
/// The built server run by dotnet as a process of its own, listening on a free loopback port it picks itself; its
/// address is read from its "Rooms hub listening on" line. Killed when disposed, if still running.
/// </summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>
    /// Starts the server on the data folder with the settings ("Section:Key=value", handed over as environment
    /// variables, so a connection string stays off the command line), and waits until it listens.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string dataDirectory, IEnumerable<string> settings)
    {
        var server = Path.Combine(AppContext.BaseDirectory, "Rollaroo.Server.dll");
        Assert.True(File.Exists(server), "the server is built next to the tests: " + server);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
        {
            server, "--urls", "http://127.0.0.1:0", "--Records:DataDirectory=" + dataDirectory,
            "--Auth:PasswordIterations=" + AuthOptions.MinimumPasswordIterations,
            "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Rollaroo=Information", "--Logging:Console:FormatterOptions:SingleLine=true",
        })
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var setting in LiveServer.Unthrottled.Select(argument => argument[2..]).Concat(settings))
        {
            var split = setting.IndexOf('=', StringComparison.Ordinal);
            start.Environment[setting[..split].Replace(":", "__", StringComparison.Ordinal)] = setting[(split + 1)..];
        }

        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not { } text)
            {
                return;
            }

            output.Enqueue(text);
            if (Listening().Match(text) is { Success: true } match)
            {
                listening.TrySetResult(new Uri(match.Groups[1].Value));
            }
        };
        process.ErrorDataReceived += (_, line) => { if (line.Data is { } text) output.Enqueue(text); };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("The server exited:\n" + string.Join("\n", output)));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ServerProcess(process, await listening.Task.WaitAsync(LiveServer.Patience));
        }
        catch
        {
            Stop(process);
            process.Dispose();
            throw;
        }
    }

    /// <summary>Ends the server at once, as a crash or a power cut would: no shutdown, no flush.</summary>
    public void Kill() => Stop(_process);

    public ValueTask DisposeAsync()
    {
        Stop(_process);
        _process.Dispose();
        return ValueTask.CompletedTask;
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
    }

    [GeneratedRegex(@"Rooms hub listening on (http://[^/\s]+)")]
    private static partial Regex Listening();
}
