using Microsoft.Extensions.Options;
using Rollaroo.Server.Web;

namespace Rollaroo.Server.RemoteConfig;

/// <summary>GET /config.json: the remote config, {"Version": 1.4}. A change to appsettings.json shows without a restart.</summary>
public static class RemoteConfigEndpoints
{
    public static IServiceCollection AddRemoteConfig(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<RemoteConfigOptions>(configuration.GetSection(RemoteConfigOptions.Section));
        return services;
    }

    public static WebApplication MapRemoteConfig(this WebApplication app)
    {
        // Read the settings now, so a version that is not a number stops the start, not the first request.
        _ = app.Services.GetRequiredService<IOptionsMonitor<RemoteConfigOptions>>().CurrentValue;
        app.MapGet("/config.json", GetAsync);
        return app;
    }

    private static Task GetAsync(HttpContext context, IOptionsMonitor<RemoteConfigOptions> options)
    {
        var version = options.CurrentValue.Version;
        // Read afresh by a game at every start, so it sees a new version at once.
        context.Response.Headers.CacheControl = "no-cache";
        return Http.JsonAsync(context, StatusCodes.Status200OK, json =>
        {
            json.WriteStartObject();
            json.WriteNumber("Version", version);
            json.WriteEndObject();
        });
    }
}
