using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Rollaroo.Server.Limits;

/// <summary>
/// Logins and registrations per account name, whichever address they come from: the limit password guessing spread
/// over many addresses still meets. A name counts by its key, so every spelling of one name counts as one.
/// </summary>
internal sealed class NameAttempts(IOptions<HttpLimitOptions> options) : IAsyncDisposable
{
    public const string What = "tries for this account name";

    private readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(
        key => RateLimitPartition.GetTokenBucketLimiter(key, _ => options.Value.NameAttempts.ToBucket()), StringComparer.Ordinal);

    /// <summary>
    /// A lease for one more try at the name; not acquired when the name has had its tries for now. A key beyond any
    /// account name's length counts by its start, so that a flood of long made-up names keeps little in memory.
    /// </summary>
    public RateLimitLease Try(string nameKey) => _limiter.AttemptAcquire(nameKey.Length <= MaxKeyLength ? nameKey : nameKey[..MaxKeyLength]);

    // Room for 24 characters that fold and look-alike map into several each.
    private const int MaxKeyLength = 128;

    public ValueTask DisposeAsync() => _limiter.DisposeAsync();
}
