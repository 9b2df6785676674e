namespace Rollaroo.Server.Discovery;

/// <summary>
/// The settings file a hosting game writes to open its server to the local network and close it again, named by
/// <c>Network:SettingsFile</c>. The server watches it: Kestrel binds or lets go of the endpoints in its
/// <c>Kestrel:Endpoints</c> section and the discovery answer follows its <c>Discovery</c> section, while the endpoints
/// given on the command line, and every connection on them, stay as they are.
/// </summary>
public static class NetworkSettingsFile
{
    public const string Key = "Network:SettingsFile";

    public static void Add(ConfigurationManager configuration)
    {
        if (configuration[Key] is { Length: > 0 } file)
        {
            configuration.AddJsonFile(Path.GetFullPath(file), optional: true, reloadOnChange: true);
        }
    }
}

internal static class DiscoveryExtensions
{
    public static IServiceCollection AddDiscovery(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<DiscoveryOptions>(configuration.GetSection(DiscoveryOptions.Section));
        services.AddHostedService<DiscoveryResponder>();
        return services;
    }
}
