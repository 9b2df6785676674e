using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Http.Connections.Client;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Rollaroo.Rooms;
using Rollaroo.Server;
using Rollaroo.Server.Auth;
using Rollaroo.Server.Rooms;

namespace Rollaroo.Server.Tests;

/// <summary>
/// The real server on a free loopback port, its room time and its tokens' time on a fake clock that only the test
/// moves, the time of its connection budgets on another. Passwords are hashed with few iterations, and new connections
/// come as fast as a test makes them, unless a test sets its own.
/// </summary>
internal sealed class LiveServer : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The HTTP rate limits raised far above what any test asks for in a row from its one address; a test of a limit
    /// sets its own, which wins.
    /// </summary>
    public static readonly string[] Unthrottled =
        [.. new[] { "Logins", "Registrations", "NameAttempts", "GuestSignIns", "RecordWrites" }.Select(limit => $"--RateLimits:{limit}:Permits=100000")];

    private readonly WebApplication _app;
    private readonly List<Device> _devices = [];

    private readonly TempFolder? _ownData;

    private LiveServer(WebApplication app, FakeTimeProvider time, FakeTimeProvider connectionTime, LogBook log, TempFolder? ownData)
    {
        _app = app;
        _ownData = ownData;
        Time = time;
        ConnectionTime = connectionTime;
        Log = log;
        Address = new Uri(app.Urls.Single());
    }

    public FakeTimeProvider Time { get; }

    /// <summary>The clock of the time to call Connect, the silence a connection is allowed and the pace of new connections.</summary>
    public FakeTimeProvider ConnectionTime { get; }

    public Uri Address { get; }

    /// <summary>The server's own services, for a test that reads what the server counts.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>Event names of the server's log lines.</summary>
    public LogBook Log { get; }

    /// <summary>
    /// Starts a server; <paramref name="settings"/> are configuration overrides such as "Rooms:CallBurst=5" (the HTTP
    /// rate limits are <see cref="Unthrottled"/> unless a setting says otherwise). Without a
    /// "Records:DataDirectory" setting the server gets a fresh data folder of its own, removed with it.
    /// </summary>
    public static Task<LiveServer> StartAsync(params string[] settings) => StartCoreAsync(null, null, settings);

    /// <summary>Starts a server with a hub filter of the test's around every call.</summary>
    public static Task<LiveServer> StartAsync(IHubFilter filter, params string[] settings) => StartCoreAsync(filter, null, settings);

    /// <summary>Starts a server with services of the test's registered last.</summary>
    public static Task<LiveServer> StartAsync(Action<IServiceCollection> services, params string[] settings) => StartCoreAsync(null, services, settings);

    private static async Task<LiveServer> StartCoreAsync(IHubFilter? filter, Action<IServiceCollection>? services, string[] settings)
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
        var connectionTime = new FakeTimeProvider(time.GetUtcNow());
        var log = new LogBook();
        var ownData = settings.Any(setting => setting.StartsWith("Records:DataDirectory=", StringComparison.Ordinal)) ? null : new TempFolder();
        string[] args = ["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Rollaroo=Information",
            "--Auth:PasswordIterations=" + AuthOptions.MinimumPasswordIterations, "--Rooms:ConnectionBurst=1000", .. Unthrottled,
            .. ownData is null ? Array.Empty<string>() : ["--Records:DataDirectory=" + ownData.Path],
            .. settings.Select(setting => "--" + setting)];
        WebApplication app;
        try
        {
            app = await RoomServer.StartAsync(() => RoomServer.Build(args, Register), Patience);
        }
        catch
        {
            // A setting the server refuses stops it while it is built or started.
            ownData?.Dispose();
            throw;
        }

        return new LiveServer(app, time, connectionTime, log, ownData);

        void Register(IServiceCollection registry)
        {
            registry.AddSingleton(new RoomClock(time));
            registry.AddSingleton(new AuthClock(time));
            registry.AddSingleton(new ConnectionClock(connectionTime));
            registry.AddLogging(logging => logging.ClearProviders().AddProvider(log));
            if (filter is not null)
            {
                registry.Configure<HubOptions>(hub => hub.AddFilter(filter));
            }

            services?.Invoke(registry);
        }
    }

    /// <summary>Stores a whole record as the server itself does, counts and all (a client's write may not change them).</summary>
    public Task SeedAsync(string id, string recordJson)
    {
        Assert.True(Rollaroo.Rooms.Contract.UserRecord.TryParse(System.Text.Encoding.UTF8.GetBytes(recordJson), out var record, out var problem), problem);
        return _app.Services.GetRequiredService<Rollaroo.Server.Records.IRecordStore>().PutAsync(id, record!, CancellationToken.None);
    }

    /// <summary>A token of the user, as /auth issues one.</summary>
    public Task<string> TokenAsync(string user) => _app.Services.GetRequiredService<Sessions>().IssueAsync(user, CancellationToken.None);

    /// <summary>
    /// A device signed in as <paramref name="user"/> and connected as its window <paramref name="window"/>
    /// (user id "{user}-{window}"); every device is closed with the server.
    /// </summary>
    /// <param name="from">A loopback address the device connects from other than 127.0.0.1 (its own, to the server).</param>
    public async Task<Device> ConnectAsync(string user, string version = "0.5", RoomProtocol protocol = RoomProtocol.MessagePack, int window = 1,
        IPAddress? from = null)
    {
        var device = Unconnected(async () => await TokenAsync(user), protocol, from);
        await device.Client.ConnectAsync(version, $"{user}-{window}", "nick-" + user).WaitAsync(Patience);
        return device;
    }

    /// <summary>A device signed in as <paramref name="user"/> whose connection is not opened yet.</summary>
    public Device Unconnected(string user, RoomProtocol protocol = RoomProtocol.MessagePack) =>
        Unconnected(async () => await TokenAsync(user), protocol);

    /// <summary>A device whose connection will send what <paramref name="token"/> gives (null: no token); not opened yet.</summary>
    public Device Unconnected(Func<Task<string?>> token, RoomProtocol protocol = RoomProtocol.MessagePack, IPAddress? from = null)
    {
        var device = new Device(new RoomClient(Address, token, protocol, from is null ? null : builder => From(builder, from)));
        _devices.Add(device);
        return device;
    }

    /// <summary>
    /// A hub connection from another loopback address, as a second machine: over long polling, whose requests
    /// go through a handler that can pick the socket's own address.
    /// </summary>
    public static void From(IHubConnectionBuilder builder, IPAddress from) =>
        builder.Services.Configure<HttpConnectionOptions>(options =>
        {
            options.Transports = HttpTransportType.LongPolling;
            options.HttpMessageHandlerFactory = _ => Rollaroo.Testing.Processes.LeavingFrom.Handler(from);
        });

    public async ValueTask DisposeAsync()
    {
        foreach (var device in _devices)
        {
            await device.DisposeAsync();
        }

        await _app.StopAsync().WaitAsync(Patience);
        await _app.DisposeAsync();
        _ownData?.Dispose();
    }
}
