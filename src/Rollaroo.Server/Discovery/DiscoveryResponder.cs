using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using Rollaroo.Server.RemoteConfig;

namespace Rollaroo.Server.Discovery;

/// <summary>
/// Answers games that look for a room server on the local network, while <see cref="DiscoveryOptions.Enabled"/> is on.
/// The setting is followed as it changes (a game that hosts turns it on and off in a watched settings file), so the
/// listener opens and closes with no restart of the server.
/// </summary>
internal sealed class DiscoveryResponder(
    IOptionsMonitor<DiscoveryOptions> options, IOptionsMonitor<RemoteConfigOptions> config, IServer server, Rooms.RoomClock clock,
    ILogger<DiscoveryResponder> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // The server's addresses are known once it listens.
        await Task.Yield();
        DiscoveryListener? open = null;
        (bool, int, int)? openWith = null;
        var changed = new SemaphoreSlim(0);
        using var subscription = options.OnChange(_ => changed.Release());
        try
        {
            while (!stoppingToken.IsCancellationRequested)
            {
                var now = options.CurrentValue;
                var wanted = (now.Enabled, now.Port, ServerPort(now));
                if (wanted != openWith)
                {
                    if (open is not null)
                    {
                        await open.DisposeAsync();
                        open = null;
                        DiscoveryLog.Closed(logger);
                    }

                    openWith = wanted;
                    if (now.Enabled)
                    {
                        open = TryOpen(now);
                    }
                }

                await changed.WaitAsync(stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
        finally
        {
            if (open is not null)
            {
                await open.DisposeAsync();
            }
        }
    }

    private DiscoveryListener? TryOpen(DiscoveryOptions now)
    {
        var version = config.CurrentValue.Version.ToString(CultureInfo.InvariantCulture);
        try
        {
            var listener = DiscoveryListener.Open(new IPEndPoint(IPAddress.Any, now.Port), version, ServerPort(now),
                new AnswerBudget(clock.Time, Math.Max(1, now.AnswersPerSecond), now.PerAddressInterval));
            DiscoveryLog.Listening(logger, listener.Port, ServerPort(now));
            return listener;
        }
        catch (System.Net.Sockets.SocketException e)
        {
            DiscoveryLog.CouldNotListen(logger, now.Port, e.Message);
            return null;
        }
    }

    private int ServerPort(DiscoveryOptions now)
    {
        if (now.ServerPort is > 0 and <= 65535)
        {
            return now.ServerPort;
        }

        var first = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        return first is not null && Microsoft.AspNetCore.Http.BindingAddress.Parse(first) is { Port: > 0 } binding ? binding.Port : 5290;
    }
}

internal static partial class DiscoveryLog
{
    [LoggerMessage(60, LogLevel.Information, "Answering games on the local network on UDP port {Port}, for the room server on port {ServerPort}")]
    public static partial void Listening(ILogger logger, int port, int serverPort);

    [LoggerMessage(61, LogLevel.Information, "No longer answering games on the local network")]
    public static partial void Closed(ILogger logger);

    [LoggerMessage(62, LogLevel.Warning, "Cannot answer games on the local network on UDP port {Port}: {Reason}")]
    public static partial void CouldNotListen(ILogger logger, int port, string reason);
}
