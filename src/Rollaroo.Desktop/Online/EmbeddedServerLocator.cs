using System.Text.Json;
using Microsoft.Extensions.Logging;
using Rollaroo.Game.Platform;
using Rollaroo.Rooms;

namespace Rollaroo.Desktop.Online;

/// <summary>
/// The room server on this machine: whatever answers at the loopback address, or else the server started here as a
/// background process of its own, which outlives this window and exits by itself when idle. Every connection attempt
/// looks again, so the next attempt after the server crashed or was killed starts a new one.
/// </summary>
/// <remarks>
/// The server listens on the loopback address only: a game never opens a port to the network by itself, only when its
/// player opens it on the network panel (<see cref="LanHosting"/>). The windows of one data folder take turns to start
/// it (<see cref="StartLock"/>); windows of different folders that start one at the same moment are sorted out by the
/// port: the one that does not get it ends, and its window uses the other.
/// </remarks>
internal sealed class EmbeddedServerLocator : IRoomServerLocator, IDisposable
{
    /// <summary>Where the game looks for its server when the command line names none.</summary>
    public static readonly Uri DefaultAddress = new("http://127.0.0.1:5290/");

    public static readonly TimeSpan DefaultProbeTimeout = TimeSpan.FromSeconds(1);

    /// <summary>How long a server the game started stays with no connection and no room.</summary>
    public static readonly TimeSpan DefaultExitWhenIdle = TimeSpan.FromMinutes(10);

    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(30);

    // After a start that lost the port, the winner's server may take a moment to answer.
    private const int ProbesAfterLostStart = 5;

    private readonly string _serverFolder;
    private readonly ServerProgram? _program;
    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private readonly TimeSpan _probeTimeout;
    private readonly TimeSpan _exitWhenIdle;
    private readonly HttpClient _http;

    // One look at a time: two connection attempts of this window must not both start a server.
    private readonly SemaphoreSlim _turn = new(1, 1);
    private bool _disposed;

    /// <param name="dataDirectory">The game's data folder: the server keeps its records, log and start lock in "server" there.</param>
    /// <param name="program">The server to start; by default the one beside the game.</param>
    public EmbeddedServerLocator(Uri address, string dataDirectory, ILoggerFactory loggerFactory, TimeProvider? time = null,
        TimeSpan? probeTimeout = null, TimeSpan? exitWhenIdle = null, ServerProgram? program = null)
    {
        if (!address.IsAbsoluteUri || address.Scheme != Uri.UriSchemeHttp || !address.IsLoopback || address.AbsolutePath != "/")
        {
            throw new ArgumentException($"A started server listens on a plain http loopback address, not {address}", nameof(address));
        }

        Address = address;
        _serverFolder = Path.Combine(Path.GetFullPath(dataDirectory), "server");
        _program = program ?? ServerProgram.BesideTheGame();
        _log = loggerFactory.CreateLogger("Rollaroo.Desktop.Online");
        _time = time ?? TimeProvider.System;
        _probeTimeout = probeTimeout ?? DefaultProbeTimeout;
        _exitWhenIdle = exitWhenIdle ?? DefaultExitWhenIdle;
        _http = new HttpClient { BaseAddress = address, Timeout = Timeout.InfiniteTimeSpan };
    }

    public Uri Address { get; }

    /// <summary>The server's folder in the game's data folder: its records, log, start lock and network settings file.</summary>
    public string ServerFolder => _serverFolder;

    /// <summary>Runs before a server is started, under the start lock (the network settings file is brought up to date there).</summary>
    public Action? BeforeStart { get; set; }

    /// <summary>The process id of the last server this window started, or null when it has started none.</summary>
    public int? StartedProcessId { get; private set; }

    /// <summary>The address, once a server answers there or one started here listens; an <see cref="HttpRequestException"/> when neither is so.</summary>
    public async Task<Uri> LocateAsync(CancellationToken cancellationToken)
    {
        await _turn.WaitAsync(cancellationToken);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (StartedProcessId is { } started)
            {
                // Reaps it if it has ended (crashed, killed), so it leaves no zombie behind.
                DetachedProcess.HasExited(started);
            }

            if (await AnswersAsync(cancellationToken))
            {
                OnlineLog.UsingRoomServer(_log, Address);
                return Address;
            }

            var failure = await StartAsync(cancellationToken);
            if (failure is null)
            {
                return Address;
            }

            // Another server took the port a moment earlier: that is the one to use.
            for (int probe = 1; probe <= ProbesAfterLostStart; probe++)
            {
                if (await AnswersAsync(cancellationToken))
                {
                    OnlineLog.UsingRoomServer(_log, Address);
                    return Address;
                }

                await Task.Delay(_probeTimeout / 4, _time, cancellationToken);
            }

            OnlineLog.NoRoomServer(_log, Address, failure);
            throw new HttpRequestException($"No room server at {Address}: {failure}");
        }
        finally
        {
            _turn.Release();
        }
    }

    /// <summary>Lets go of the probe's connections; a server this window started stays for the others.</summary>
    public void Dispose()
    {
        _turn.Wait();
        try
        {
            if (!_disposed)
            {
                _disposed = true;
                _http.Dispose();
            }
        }
        finally
        {
            _turn.Release();
        }
    }

    /// <summary>Starts the server unless another window of this data folder did meanwhile; null once one answers, else why not.</summary>
    private async Task<string?> StartAsync(CancellationToken cancellationToken)
    {
        if (_program is null)
        {
            return $"the room server ({ServerProgram.AssemblyName}.dll) is not beside the game";
        }

        try
        {
            Directory.CreateDirectory(_serverFolder);
            using var turn = await StartLock.TakeAsync(Path.Combine(_serverFolder, "start.lock"), _time, cancellationToken);
            if (await AnswersAsync(cancellationToken))
            {
                OnlineLog.UsingRoomServer(_log, Address);
                return null;
            }

            BeforeStart?.Invoke();
            var launch = await ServerLaunch.StartAsync(_program, Address, _serverFolder, _exitWhenIdle, StartPatience, _time, cancellationToken);
            if (!launch.Listening)
            {
                return launch.Failure;
            }

            StartedProcessId = launch.ProcessId;
            OnlineLog.StartedRoomServer(_log, Address, launch.ProcessId, Path.Combine(_serverFolder, "server.log"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return "it could not be started here: " + e.Message;
        }
    }

    /// <summary>Whether the room server answers /health at the address within the probe's time.</summary>
    private async Task<bool> AnswersAsync(CancellationToken cancellationToken)
    {
        using var timeout = new CancellationTokenSource(_probeTimeout, _time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token);
        try
        {
            return await ServerHealth.IsOkAsync(_http, new Uri(Address, "health"), either.Token);
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or NotSupportedException
            || (e is OperationCanceledException && !cancellationToken.IsCancellationRequested))
        {
            return false;
        }
    }
}
