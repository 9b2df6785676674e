using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Rollaroo.Game.Platform;
using Rollaroo.Server;

namespace Rollaroo.Desktop.Online;

/// <summary>
/// The room server on this machine: whatever answers at the loopback address, or else the server
/// hosted inside this process. The first window to look hosts it; the others find it there. When the
/// hosting window closes, the others' connections drop, and the first of them to reconnect hosts it.
/// </summary>
/// <remarks>
/// Hosting binds the loopback address only: a game never opens a port to the network by itself.
/// Playing with other machines takes the standalone server and <c>--server</c>.
/// </remarks>
internal sealed class EmbeddedServerLocator : IRoomServerLocator, IDisposable
{
    /// <summary>Where the game looks for its server when the command line names none.</summary>
    public static readonly Uri DefaultAddress = new("http://127.0.0.1:5290/");

    public static readonly TimeSpan DefaultProbeTimeout = TimeSpan.FromSeconds(1);

    // After losing the race to bind, the winner's server may take a moment to answer.
    private const int ProbesAfterLostBind = 3;
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);
    private const string HostCategory = "Microsoft.Extensions.Hosting.Internal.Host";

    private readonly ILoggerFactory _loggerFactory;

    // Where a hosted server keeps its records: the game's own data folder.
    private readonly string? _dataDirectory;
    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private readonly TimeSpan _probeTimeout;
    private readonly HttpClient _http;

    // One look at a time: two connection attempts of this window must not both try to host.
    private readonly SemaphoreSlim _turn = new(1, 1);
    private WebApplication? _server;
    private bool _disposed;

    public EmbeddedServerLocator(Uri address, ILoggerFactory loggerFactory, TimeProvider? time = null, TimeSpan? probeTimeout = null,
        string? dataDirectory = null)
    {
        _dataDirectory = dataDirectory;
        if (!address.IsAbsoluteUri || address.Scheme != Uri.UriSchemeHttp || !address.IsLoopback || address.AbsolutePath != "/")
        {
            throw new ArgumentException($"A hosted server listens on a plain http loopback address, not {address}", nameof(address));
        }

        Address = address;
        _loggerFactory = loggerFactory;
        _log = loggerFactory.CreateLogger("Rollaroo.Desktop.Online");
        _time = time ?? TimeProvider.System;
        _probeTimeout = probeTimeout ?? DefaultProbeTimeout;
        _http = new HttpClient { BaseAddress = address, Timeout = Timeout.InfiniteTimeSpan };
    }

    public Uri Address { get; }

    /// <summary>Whether the server runs in this process now.</summary>
    public bool IsHosting => _server is not null;

    /// <summary>The address, once a server answers there or this process hosts one; an <see cref="HttpRequestException"/> when neither can be.</summary>
    public async Task<Uri> LocateAsync(CancellationToken cancellationToken)
    {
        await _turn.WaitAsync(cancellationToken);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_server is not null)
            {
                return Address;
            }

            if (await AnswersAsync(cancellationToken))
            {
                OnlineLog.UsingRoomServer(_log, Address);
                return Address;
            }

            if (await TryHostAsync(cancellationToken))
            {
                OnlineLog.HostingRoomServer(_log, Address);
                return Address;
            }

            // Another window bound the address a moment earlier: its server is the one to use.
            for (int probe = 1; probe <= ProbesAfterLostBind; probe++)
            {
                if (await AnswersAsync(cancellationToken))
                {
                    OnlineLog.UsingRoomServer(_log, Address);
                    return Address;
                }

                await Task.Delay(_probeTimeout / 4, _time, cancellationToken);
            }

            const string reason = "another program holds the port and does not answer as the room server";
            OnlineLog.NoRoomServer(_log, Address, reason);
            throw new HttpRequestException($"No room server at {Address}: {reason}");
        }
        finally
        {
            _turn.Release();
        }
    }

    /// <summary>Stops the hosted server, if this process runs it; the other windows' connections drop.</summary>
    public void Dispose()
    {
        _turn.Wait();
        try
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            if (_server is { } server)
            {
                _server = null;
                using (var timeout = new CancellationTokenSource(StopTimeout, _time))
                {
                    server.StopAsync(timeout.Token).GetAwaiter().GetResult();
                }

                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }

            _http.Dispose();
        }
        finally
        {
            _turn.Release();
        }
    }

    /// <summary>Whether the room server answers /health at the address within the probe's time.</summary>
    private async Task<bool> AnswersAsync(CancellationToken cancellationToken)
    {
        using var timeout = new CancellationTokenSource(_probeTimeout, _time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token);
        try
        {
            var health = await _http.GetFromJsonAsync<Health>("health", either.Token);
            return health?.Status == "ok";
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or NotSupportedException
            || (e is OperationCanceledException && !cancellationToken.IsCancellationRequested))
        {
            return false;
        }
    }

    /// <summary>Starts the server in this process; false when the address is already taken.</summary>
    private async Task<bool> TryHostAsync(CancellationToken cancellationToken)
    {
        string[] args = _dataDirectory is null
            ? ["--urls", Address.GetLeftPart(UriPartial.Authority)]
            : ["--urls", Address.GetLeftPart(UriPartial.Authority), "--Records:DataDirectory=" + Path.Combine(_dataDirectory, "server")];
        var app = RoomServer.Build(args, services =>
        {
            // A start that fails says so in this class's own line: losing the race to bind is no error of the game's.
            services.AddLogging(logging => logging
                .ClearProviders()
                .AddProvider(new GameLogs(_loggerFactory))
                .AddFilter(HostCategory, LogLevel.Critical));
            services.AddSingleton<IHostLifetime, GameOwnedLifetime>();
        });
        try
        {
            await app.StartAsync(cancellationToken);
            _server = app;
            return true;
        }
        catch (Exception e) when (IsAddressInUse(e))
        {
            await app.DisposeAsync();
            return false;
        }
        catch (Exception e) when (e is IOException or SocketException or UnauthorizedAccessException)
        {
            await app.DisposeAsync();
            OnlineLog.NoRoomServer(_log, Address, e.Message);
            throw new HttpRequestException($"No room server at {Address}: it could not be started here: {e.Message}", e);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Kestrel says so with an <see cref="AddressInUseException"/> when the bind fails; when two processes
    /// bind at the same moment the bind of both succeeds and the listen of one fails, with the bare socket error.
    /// </summary>
    private static bool IsAddressInUse(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is AddressInUseException or SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse })
            {
                return true;
            }
        }

        return false;
    }

    private sealed record Health(string? Status);

    /// <summary>The hosted server writes its lines into the game's own log.</summary>
    private sealed class GameLogs(ILoggerFactory game) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => game.CreateLogger(categoryName);

        public void Dispose()
        {
            // The game's log outlives the server.
        }
    }

    /// <summary>
    /// The game, not the hosted server, answers Ctrl+C and SIGTERM: the server's own console lifetime
    /// would take those signals for itself and keep the game running.
    /// </summary>
    private sealed class GameOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
