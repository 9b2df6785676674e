using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Rollaroo.Server.Auth;

namespace Rollaroo.Server.Records;

/// <summary>Registration of the records database and the sign-in that guards its writes.</summary>
public static class RecordServiceExtensions
{
    /// <summary>The hosting diagnostics' request lines carry the query string, and with it ?auth= tokens.</summary>
    private const string RequestLineCategory = "Microsoft.AspNetCore.Hosting.Diagnostics";

    public static IServiceCollection AddRecordService(this IServiceCollection services, IConfiguration configuration, string contentRoot)
    {
        services.TryAddSingleton(TimeProvider.System);
        services.Configure<RecordOptions>(configuration.GetSection(RecordOptions.Section));
        services.Configure<AuthOptions>(configuration.GetSection(AuthOptions.Section));
        services.AddSingleton(provider => new DataFolder(Path.GetFullPath(
            provider.GetRequiredService<IOptions<RecordOptions>>().Value.DataDirectory, contentRoot)));
        services.AddSingleton<IRecordStore>(provider =>
        {
            var options = provider.GetRequiredService<IOptions<RecordOptions>>().Value;
            return string.IsNullOrEmpty(options.PostgresConnectionString)
                ? new SqliteRecordStore(provider.GetRequiredService<DataFolder>().Path)
                : new PostgresRecordStore(options.PostgresConnectionString);
        });
        services.AddSingleton(provider =>
        {
            var options = provider.GetRequiredService<IOptions<AuthOptions>>().Value;
            var key = TokenSigner.LoadKey(options.SigningKey, provider.GetRequiredService<DataFolder>().Path);
            return new TokenSigner(key, provider.GetRequiredService<TimeProvider>(), options.TokenLifetime);
        });

        // Whatever the configured levels, request lines stay out of every log: each rule added last wins over
        // the configured ones of the same provider and category.
        services.PostConfigure<LoggerFilterOptions>(filters =>
        {
            var providers = filters.Rules.Select(rule => rule.ProviderName).Append(null).Distinct().ToList();
            foreach (var provider in providers)
            {
                filters.Rules.Add(new LoggerFilterRule(provider, RequestLineCategory, LogLevel.Warning, null));
            }
        });
        return services;
    }

    public static WebApplication MapRecordService(this WebApplication app)
    {
        // Open the store and load the key now, so a bad setting stops the start, not the first request.
        app.Services.GetRequiredService<IRecordStore>();
        app.Services.GetRequiredService<TokenSigner>();
        RecordEndpoints.Map(app);
        AuthEndpoints.Map(app);
        return app;
    }
}

/// <summary>The server's data folder, as a full path.</summary>
public sealed record DataFolder(string Path);
