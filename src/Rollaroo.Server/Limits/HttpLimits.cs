using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Rollaroo.Server.Limits;

/// <summary>
/// The HTTP endpoints' rate limits, on ASP.NET Core's rate limiting: one policy per limit of
/// <see cref="HttpLimitOptions"/>, partitioned by remote address; the per-name limit is <see cref="NameAttempts"/>.
/// A request beyond its limit is answered by <see cref="TooManyRequests"/> and takes no permit: a client that waits
/// as Retry-After says is served again.
/// </summary>
public static class HttpLimits
{
    public const string Logins = "logins";
    public const string Registrations = "registrations";
    public const string GuestSignIns = "guest-sign-ins";
    public const string RecordWrites = "record-writes";

    /// <summary>What each policy counts, in the words of its refusal ("too many logins from this address").</summary>
    private static readonly Dictionary<string, (Func<HttpLimitOptions, RateLimit> Limit, string What)> Policies = new(StringComparer.Ordinal)
    {
        [Logins] = (options => options.Logins, "logins from this address"),
        [Registrations] = (options => options.Registrations, "new accounts from this address"),
        [GuestSignIns] = (options => options.GuestSignIns, "guest sign-ins from this address"),
        [RecordWrites] = (options => options.RecordWrites, "record writes from this address"),
    };

    public static IServiceCollection AddHttpLimits(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<HttpLimitOptions>(configuration.GetSection(HttpLimitOptions.Section));
        services.AddSingleton<NameAttempts>();
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            foreach (var (name, (limit, _)) in Policies)
            {
                limiter.AddPolicy(name, context => RateLimitPartition.GetTokenBucketLimiter(RemoteAddress.Of(context),
                    _ => limit(context.RequestServices.GetRequiredService<IOptions<HttpLimitOptions>>().Value).ToBucket()));
            }

            limiter.OnRejected = (rejected, _) =>
            {
                var policy = rejected.HttpContext.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName;
                var what = policy is not null && Policies.TryGetValue(policy, out var known) ? known.What : "requests from this address";
                return new ValueTask(TooManyRequests.RefuseAsync(rejected.HttpContext, rejected.Lease, what));
            };
        });
        return services;
    }

    /// <summary>Checks the limits (a bad one stops the start) and puts the limiter in the pipeline.</summary>
    public static WebApplication UseHttpLimits(this WebApplication app)
    {
        var options = app.Services.GetRequiredService<IOptions<HttpLimitOptions>>().Value;
        if (options.All.Select(limit => limit.Limit.Problem(HttpLimitOptions.Section + ":" + limit.Name)).FirstOrDefault(problem => problem is not null) is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        app.UseRateLimiter();
        return app;
    }
}
