using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Rollaroo.Server.Auth;
using Rollaroo.Server.Graph;

namespace Rollaroo.Server.Records;

/// <summary>Registration of the records database, the sign-in that guards its writes, and the profiles of the signed-in.</summary>
public static class RecordServiceExtensions
{
    /// <summary>
    /// Categories whose lines carry the request line, and with it ?auth= and ?access_token= tokens: the hosting
    /// diagnostics' request lines, and Kestrel's account of a malformed request (given from Information on).
    /// </summary>
    private static readonly string[] RequestLineCategories =
        ["Microsoft.AspNetCore.Hosting.Diagnostics", "Microsoft.AspNetCore.Server.Kestrel.BadRequests"];

    public static IServiceCollection AddRecordService(this IServiceCollection services, IConfiguration configuration, string contentRoot)
    {
        services.TryAddSingleton(new AuthClock(TimeProvider.System));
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
        // One store keeps the records and the accounts, so an account's id is never a guest's.
        services.AddSingleton(provider => provider.GetRequiredService<IRecordStore>() as IAccountStore
            ?? throw new InvalidOperationException("The record store keeps no accounts"));
        services.AddSingleton(provider =>
        {
            var options = provider.GetRequiredService<IOptions<AuthOptions>>().Value;
            if (options.PasswordIterations < AuthOptions.MinimumPasswordIterations)
            {
                throw new InvalidOperationException(
                    $"{AuthOptions.Section}:{nameof(AuthOptions.PasswordIterations)} is at least {AuthOptions.MinimumPasswordIterations}");
            }

            var key = TokenSigner.LoadKey(options.SigningKey, provider.GetRequiredService<DataFolder>().Path);
            return new TokenSigner(key, provider.GetRequiredService<AuthClock>().Time, options.TokenLifetime);
        });
        services.AddSingleton<Sessions>();
        services.AddHostedService<AccountKeys>();
        services.TryAddSingleton<AccountIds>();

        // Whatever the configured levels, request lines stay out of every log: each rule added last wins over
        // the configured ones of the same provider and category.
        services.PostConfigure<LoggerFilterOptions>(filters =>
        {
            var providers = filters.Rules.Select(rule => rule.ProviderName).Append(null).Distinct().ToList();
            foreach (var provider in providers)
            {
                foreach (var category in RequestLineCategories)
                {
                    filters.Rules.Add(new LoggerFilterRule(provider, category, LogLevel.Warning, null));
                }
            }
        });
        return services;
    }

    public static WebApplication MapRecordService(this WebApplication app)
    {
        // Open the store and load the key now, so a bad setting stops the start, not the first request.
        app.Services.GetRequiredService<IRecordStore>();
        app.Services.GetRequiredService<TokenSigner>();
        if (app.Services.GetRequiredService<IOptions<RecordOptions>>().Value.AdminToken is { Length: > 0 and < RecordOptions.MinimumAdminTokenLength })
        {
            throw new InvalidOperationException(
                $"{RecordOptions.Section}:{nameof(RecordOptions.AdminToken)} is at least {RecordOptions.MinimumAdminTokenLength} characters");
        }

        RecordEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        AuthEndpoints.Map(app);
        AccountEndpoints.Map(app);
        GraphEndpoints.Map(app);
        return app;
    }
}

/// <summary>The server's data folder, as a full path.</summary>
public sealed record DataFolder(string Path);
