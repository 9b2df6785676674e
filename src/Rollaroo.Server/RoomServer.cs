using Microsoft.AspNetCore.Connections;
using Rollaroo.Server.Cluster;
using Rollaroo.Server.Discovery;
using Rollaroo.Server.Limits;
using Rollaroo.Server.Records;
using Rollaroo.Server.RemoteConfig;
using Rollaroo.Server.Web;

namespace Rollaroo.Server;

/// <summary>The server as an app: what Program runs, and what tests and a hosting game start in their own process.</summary>
public static class RoomServer
{
    /// <summary>
    /// Builds the app from the command line, appsettings.json and the environment; <paramref name="configureServices"/>
    /// runs last (a test registers its own <see cref="Rooms.RoomClock"/> and <see cref="Auth.AuthClock"/> there).
    /// </summary>
    public static WebApplication Build(string[] args, Action<IServiceCollection>? configureServices = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        NetworkSettingsFile.Add(builder.Configuration);
        SharedSettingsMissing.ThrowIfMissing(builder.Configuration);
        builder.AddRoomCluster();
        builder.Services.AddRoomService(builder.Configuration);
        builder.Services.AddDiscovery(builder.Configuration);
        builder.Services.AddRecordService(builder.Configuration, builder.Environment.ContentRootPath);
        builder.Services.AddRemoteConfig(builder.Configuration);
        builder.Services.AddHttpLimits(builder.Configuration);
        configureServices?.Invoke(builder.Services);
        var app = builder.Build();
        app.UseProxyForwarding();
        app.UseHttpLimits();
        app.MapRoomService();
        app.MapRecordService();
        app.MapRemoteConfig();
        return app;
    }

    /// <summary>
    /// Builds the app and starts it. A silo port the settings leave open is one the system had free a moment before
    /// the silo binds it, so another process may take it first; the app is then built again, with another, twice at most.
    /// </summary>
    public static async Task<WebApplication> StartAsync(Func<WebApplication> build, TimeSpan? patience = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            var app = build();
            try
            {
                var start = StartWithSiloAsync(app);
                await (patience is { } limit ? start.WaitAsync(limit) : start);
                return app;
            }
            catch (AddressInUseException) when (attempt < 3)
            {
                // Kestrel reports its own addresses wrapped in an IOException that names them; bare, it is the silo's port.
                await app.DisposeAsync();
            }
            catch
            {
                await app.DisposeAsync();
                throw;
            }
        }
    }

    /// <summary>The endpoints start (and the server says it listens) while the silo starts; this waits for both.</summary>
    private static async Task StartWithSiloAsync(WebApplication app)
    {
        await app.StartAsync();
        await app.Services.GetRequiredService<SiloStart>().Up;
    }
}
