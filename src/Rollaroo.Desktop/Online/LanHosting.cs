using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Rollaroo.Game.Platform;

namespace Rollaroo.Desktop.Online;

/// <summary>
/// Opens this computer's room server to the local network: it writes the server's network settings file (an extra
/// endpoint on this machine's network address, and the discovery answer on), which the running server follows with
/// no restart, so every match on it goes on; a server started later reads the same file at its start. Closing writes
/// the file again without them. The loopback address stays open throughout.
/// </summary>
/// <remarks>
/// Why a second endpoint and not a restart on 0.0.0.0: the server that other windows of this machine play on is the
/// same process, and ending it would end their matches. Linux does not let 0.0.0.0 be bound beside a bound
/// 127.0.0.1 on one port, so the endpoint is this machine's network address itself.
/// </remarks>
internal sealed class LanHosting : INetworkHosting
{
    public const string FileName = "network.json";

    private static readonly TimeSpan LookEvery = TimeSpan.FromMilliseconds(100);

    private readonly IRoomServerLocator _server;
    private readonly string _file;
    private readonly Func<IReadOnlyList<NetworkAddress>> _addresses;
    private readonly TimeProvider _time;
    private readonly TimeSpan _patience;
    private readonly ILogger _log;

    /// <param name="server">This computer's server, started when none runs.</param>
    /// <param name="serverFolder">The server's folder, where its network settings file is.</param>
    public LanHosting(IRoomServerLocator server, Uri serverAddress, string serverFolder, Func<IReadOnlyList<NetworkAddress>> addresses,
        int discoveryPort, ILoggerFactory loggerFactory, TimeProvider? time = null, TimeSpan? patience = null)
    {
        _server = server;
        ServerPort = serverAddress.Port;
        DiscoveryPort = discoveryPort;
        _file = Path.Combine(serverFolder, FileName);
        _addresses = addresses;
        _time = time ?? TimeProvider.System;
        _patience = patience ?? TimeSpan.FromSeconds(15);
        _log = loggerFactory.CreateLogger("Rollaroo.Desktop.Online");
    }

    public int ServerPort { get; }

    public int DiscoveryPort { get; }

    public async Task<HostingResult> OpenAsync(CancellationToken cancellationToken)
    {
        if (NetworkAddresses.ForFriends(_addresses()) is not { } lan)
        {
            return new HostingResult(null, "This computer is on no network");
        }

        var address = new Uri($"http://{lan.Address}:{ServerPort}/");
        Write(address);
        try
        {
            await _server.LocateAsync(cancellationToken);
        }
        catch (HttpRequestException e)
        {
            return new HostingResult(null, "The server on this computer did not start: " + e.Message);
        }

        if (await AnswersWithinPatienceAsync(address, cancellationToken))
        {
            LanLog.Opened(_log, address);
            return new HostingResult(address, null);
        }

        LanLog.NotOpened(_log, address, _file);
        return new HostingResult(null, "The server on this computer did not open to the network");
    }

    public Task CloseAsync(CancellationToken cancellationToken)
    {
        Write(null);
        LanLog.Closed(_log);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Before a server starts: an address kept open in the file that this machine no longer has (another network, a new
    /// lease) would stop the server at its start, so the file names the address it has now, or none.
    /// </summary>
    public void RefreshBeforeStart()
    {
        if (OpenAddress() is not { } kept)
        {
            return;
        }

        var now = NetworkAddresses.ForFriends(_addresses());
        var address = now is null ? null : new Uri($"http://{now.Address}:{ServerPort}/");
        if (address != kept)
        {
            Write(address);
        }
    }

    /// <summary>The network address the file keeps open, or null.</summary>
    public Uri? OpenAddress()
    {
        try
        {
            var url = JsonNode.Parse(File.ReadAllText(_file))?["Kestrel"]?["Endpoints"]?["Network"]?["Url"]?.GetValue<string>();
            return url is null ? null : ServerAddress.Parse(url);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Writes the settings file whole (a new file moved over the old), open at the address or closed.</summary>
    private void Write(Uri? address)
    {
        var settings = new JsonObject
        {
            ["Discovery"] = new JsonObject { ["Enabled"] = address is not null, ["Port"] = DiscoveryPort, ["ServerPort"] = ServerPort },
        };
        if (address is not null)
        {
            settings["Kestrel"] = new JsonObject
            {
                ["Endpoints"] = new JsonObject { ["Network"] = new JsonObject { ["Url"] = address.GetLeftPart(UriPartial.Authority) } },
            };
        }

        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        var temporary = _file + ".new";
        File.WriteAllText(temporary, settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temporary, _file, overwrite: true);
    }

    private async Task<bool> AnswersWithinPatienceAsync(Uri address, CancellationToken cancellationToken)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(1) };
        var deadline = _time.GetTimestamp() + (long)(_patience.TotalSeconds * _time.TimestampFrequency);
        while (true)
        {
            try
            {
                using var answer = await http.GetAsync("health", cancellationToken);
                if (answer.IsSuccessStatusCode)
                {
                    return true;
                }
            }
            catch (Exception e) when (e is HttpRequestException || (e is TaskCanceledException && !cancellationToken.IsCancellationRequested))
            {
                // Not yet: the server follows its settings file a moment after it changes.
            }

            if (_time.GetTimestamp() >= deadline)
            {
                return false;
            }

            await Task.Delay(LookEvery, _time, cancellationToken);
        }
    }
}

internal static partial class LanLog
{
    [LoggerMessage(EventId = 4020, Level = LogLevel.Information, Message = "The room server is open to the network at {Address}")]
    public static partial void Opened(ILogger logger, Uri address);

    [LoggerMessage(EventId = 4021, Level = LogLevel.Warning, Message = "The room server did not open to the network at {Address} (its settings file: {File})")]
    public static partial void NotOpened(ILogger logger, Uri address, string file);

    [LoggerMessage(EventId = 4022, Level = LogLevel.Information, Message = "The room server is closed to the network")]
    public static partial void Closed(ILogger logger);
}
