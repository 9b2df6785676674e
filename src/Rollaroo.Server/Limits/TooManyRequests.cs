using System.Globalization;
using System.Threading.RateLimiting;
using Rollaroo.Server.Web;

namespace Rollaroo.Server.Limits;

/// <summary>The refusal of a request beyond a limit: 429, Retry-After in whole seconds, and {"error": "..."}.</summary>
internal static class TooManyRequests
{
    public static Task RefuseAsync(HttpContext context, RateLimitLease lease, string what)
    {
        var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : TimeSpan.FromSeconds(1);
        var seconds = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return Http.ErrorAsync(context, StatusCodes.Status429TooManyRequests, $"too many {what}; try again in {seconds} s");
    }
}
