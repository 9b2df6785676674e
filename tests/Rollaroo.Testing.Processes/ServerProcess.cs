using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Rollaroo.Testing.Processes;

/// <summary>
/// The room server in a child process, so that it can be killed, restarted and measured on its own. It binds a free
/// loopback port itself (port 0) and its address is read from its "Rooms hub listening on" line, so no port is picked
/// here and bound again there, which another process could take in between.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    /// <summary>What every server program is handed last: listen on loopback, on a port the system picks.</summary>
    public static readonly IReadOnlyList<string> ListenArguments = ["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Rollaroo.Server=Information"];

    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(10);

    private readonly Process _process;
    private readonly bool _stopsWhenInputCloses;

    private ServerProcess(Process process, Uri address, bool stopsWhenInputCloses)
    {
        _process = process;
        Address = address;
        _stopsWhenInputCloses = stopsWhenInputCloses;
    }

    /// <summary>The server's base address, such as http://127.0.0.1:40123/.</summary>
    public Uri Address { get; }

    public int ProcessId => _process.Id;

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

    /// <summary>The server's standard input, for a program that reads commands there (see <see cref="ServerStart.StopsWhenInputCloses"/>).</summary>
    public StreamWriter Input => _stopsWhenInputCloses ? _process.StandardInput : throw new InvalidOperationException("The server's input is not kept.");

    /// <summary>
    /// Starts the program with <see cref="ListenArguments"/> after its own, which it hands to its web host, and
    /// returns once the server says where it listens. Fails with everything the server wrote when it exits first or
    /// does not listen within the patience.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(ChildProgram program, ServerStart? start = null, CancellationToken cancellationToken = default)
    {
        start ??= new ServerStart();
        var process = program.With(ListenArguments).Start(redirectInput: start.StopsWhenInputCloses, start.EnvironmentVariables());
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new ConcurrentQueue<string>();
        string Written() => string.Join("\n", output);
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not { } text)
            {
                listening.TrySetException(new InvalidOperationException("The server ended before it listened:\n" + Written()));
                return;
            }

            if (!listening.Task.IsCompleted && Listening().Match(text) is { Success: true } match)
            {
                listening.TrySetResult(new Uri(match.Groups[1].Value + "/"));
            }
            else if (!listening.Task.IsCompleted)
            {
                output.Enqueue(text);
            }

            start.Output?.Invoke(text);
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
            {
                if (!listening.Task.IsCompleted)
                {
                    output.Enqueue(text);
                }

                start.Errors?.Invoke(text);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var address = await listening.Task.WaitAsync(start.Patience, cancellationToken);
            return new ServerProcess(process, address, start.StopsWhenInputCloses);
        }
        catch (TimeoutException)
        {
            await StopAsync(process);
            process.Dispose();
            throw new TimeoutException($"The server did not listen within {start.Patience.TotalSeconds:F0} s:\n" + Written());
        }
        catch
        {
            await StopAsync(process);
            process.Dispose();
            throw;
        }
    }

    /// <summary>Waits until the server ends by itself; fails when it is still running after <paramref name="patience"/>.</summary>
    public async Task WaitForExitAsync(TimeSpan patience)
    {
        try
        {
            await _process.WaitForExitAsync().WaitAsync(patience);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"The server still runs after {patience.TotalSeconds:F0} s");
        }
    }

    /// <summary>Ends the server at once, as a crash or a power cut would: no shutdown, no flush.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.WaitForExit();
    }

    /// <summary>Closes its input and gives it a while to end by itself when it stops that way; kills it otherwise.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_stopsWhenInputCloses && !_process.HasExited)
        {
            try
            {
                _process.StandardInput.Close();
                await _process.WaitForExitAsync().WaitAsync(StopPatience);
            }
            catch (Exception e) when (e is IOException or TimeoutException)
            {
                // It did not go by itself: killed below.
            }
        }

        await StopAsync(_process);
        _process.Dispose();
    }

    private static async Task StopAsync(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        await process.WaitForExitAsync();
    }

    [GeneratedRegex(@"Rooms hub listening on (http://[^/\s]+)")]
    private static partial Regex Listening();
}
