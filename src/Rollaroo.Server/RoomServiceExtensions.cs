using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Rooms;

namespace Rollaroo.Server;

/// <summary>Registration of the room service and its endpoints.</summary>
public static class RoomServiceExtensions
{
    public static IServiceCollection AddRoomService(this IServiceCollection services, IConfiguration configuration)
    {
        services.TryAddSingleton(new RoomClock(TimeProvider.System));
        services.TryAddSingleton(new ConnectionClock(TimeProvider.System));
        services.TryAddSingleton(new DiceSeeds());
        // A refused call is the client's doing and is logged by the hub's filter; SignalR would add an
        // error with a stack trace for each one.
        services.AddLogging(logging => logging.AddFilter("Microsoft.AspNetCore.SignalR.Internal.DefaultHubDispatcher", LogLevel.None));
        services.Configure<RoomServiceOptions>(configuration.GetSection(RoomServiceOptions.Section));
        services.AddSingleton<RoomDirectory>();
        services.AddSingleton<OnlineCount>();
        services.AddSingleton<NoticeCounts>();
        services.AddSingleton<StoreBudget>();
        services.AddSingleton<ConnectionBudget>();
        services.AddSingleton<HubIdentity>();
        services.AddSingleton<Results.ResultWriter>();
        services.AddSingleton<MatchRecording>();
        services.AddSingleton<RoomsHubFilter>();
        services.AddHostedService<IdleExit>();
        services.AddSignalR(hub =>
            {
                hub.AddFilter<RoomsHubFilter>();
                // Above every limit the hub checks itself, so an oversized call gets a clear refusal.
                hub.MaximumReceiveMessageSize = 1024 * 1024;
                hub.MaximumParallelInvocationsPerClient = 1;
                // A call with arguments of the wrong type is then told why ("InvalidDataException: Error
                // binding arguments..."), not just that it failed. Only exception types and messages go out.
                hub.EnableDetailedErrors = true;
            })
            .AddJsonProtocol(json => json.PayloadSerializerOptions.Converters.Add(new RoomValueReaders.Json()))
            .AddMessagePackProtocol(messagePack => messagePack.SerializerOptions = RoomValueReaders.WithReader(messagePack.SerializerOptions));
        services.AddOptions<HubOptions>().Configure<IOptions<RoomServiceOptions>>((hub, rooms) => hub.ClientTimeoutInterval = rooms.Value.ClientTimeout);
        MeterProtocols(services);
        return services;
    }

    public static WebApplication MapRoomService(this WebApplication app)
    {
        app.Use((context, next) => HubAdmission.InvokeAsync(context, () => next(context)));
        // As MapHub maps a hub, with the connection's guard around it.
        app.MapConnections(HubNames.Path, new(), connection => connection.Use(Cluster.SiloStart.Gate(app.Services)).Use(ConnectionGuard.Middleware(app.Services)).UseHub<RoomsHub>())
            .Add(endpoint => endpoint.Metadata.Add(new HubMetadata(typeof(RoomsHub))));
        app.MapGet("/health", HealthEndpoints.Get);
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Rollaroo.Server");
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
            foreach (var address in addresses)
            {
                RoomsLog.Listening(logger, address, HubNames.Path);
            }
        });
        return app;
    }

    /// <summary>Every hub protocol registered so far parses through <see cref="MeteredHubProtocol"/>.</summary>
    private static void MeterProtocols(IServiceCollection services)
    {
        foreach (var protocol in services.Where(d => d.ServiceType == typeof(IHubProtocol)).ToList())
        {
            services.Remove(protocol);
            var type = protocol.ImplementationType ?? throw new InvalidOperationException("A hub protocol is registered by its type.");
            services.AddSingleton<IHubProtocol>(provider => new MeteredHubProtocol((IHubProtocol)ActivatorUtilities.CreateInstance(provider, type)));
        }
    }
}
