using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.SignalR;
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
/// moves. Passwords are hashed with few iterations, unless a test sets its own.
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

    private LiveServer(WebApplication app, FakeTimeProvider time, LogBook log, TempFolder? ownData)
    {
        _app = app;
        _ownData = ownData;
        Time = time;
        Log = log;
        Address = new Uri(app.Urls.Single());
    }

    public FakeTimeProvider Time { get; }

    public Uri Address { get; }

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
        var log = new LogBook();
        var ownData = settings.Any(setting => setting.StartsWith("Records:DataDirectory=", StringComparison.Ordinal)) ? null : new TempFolder();
        string[] args = ["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Rollaroo=Information",
            "--Auth:PasswordIterations=" + AuthOptions.MinimumPasswordIterations, .. Unthrottled,
            .. ownData is null ? Array.Empty<string>() : ["--Records:DataDirectory=" + ownData.Path],
            .. settings.Select(setting => "--" + setting)];
        WebApplication app;
        try
        {
            app = RoomServer.Build(args, Register);
        }
        catch
        {
            // A setting the server refuses stops it while it is built.
            ownData?.Dispose();
            throw;
        }

        try
        {
            await app.StartAsync().WaitAsync(Patience);
        }
        catch
        {
            await app.DisposeAsync();
            ownData?.Dispose();
            throw;
        }

        return new LiveServer(app, time, log, ownData);

        void Register(IServiceCollection registry)
        {
            registry.AddSingleton(new RoomClock(time));
            registry.AddSingleton(new AuthClock(time));
            registry.AddLogging(logging => logging.ClearProviders().AddProvider(log));
            if (filter is not null)
            {
                registry.Configure<HubOptions>(hub => hub.AddFilter(filter));
            }

            services?.Invoke(registry);
        }
    }

    /// <summary>A connected device; every device is closed with the server.</summary>
    public async Task<Device> ConnectAsync(string userId, string version = "0.5", RoomProtocol protocol = RoomProtocol.MessagePack)
    {
        var device = Unconnected(protocol);
        await device.Client.ConnectAsync(version, userId, "nick-" + userId).WaitAsync(Patience);
        return device;
    }

    /// <summary>A device whose connection is not opened yet.</summary>
    public Device Unconnected(RoomProtocol protocol = RoomProtocol.MessagePack)
    {
        var device = new Device(new RoomClient(Address, protocol));
        _devices.Add(device);
        return device;
    }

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
