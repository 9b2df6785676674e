using System.Threading.RateLimiting;

namespace Rollaroo.Server.Limits;

/// <summary>
/// One limit: <see cref="Permits"/> requests at once, given back evenly over <see cref="Window"/>; so after a burst of
/// Permits, one more every Window / Permits. A token bucket, which is what it is made into.
/// </summary>
public sealed class RateLimit
{
    public RateLimit()
    {
    }

    public RateLimit(int permits, TimeSpan window) => (Permits, Window) = (permits, window);

    public int Permits { get; set; }

    public TimeSpan Window { get; set; }

    public TokenBucketRateLimiterOptions ToBucket()
    {
        // One permit back at a time; but the bucket's timer ticks no more often than once a second, giving back
        // as many as the rate owes by then.
        var each = Window / Permits;
        var period = each >= Tick ? each : Tick;
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = Permits,
            TokensPerPeriod = each >= Tick ? 1 : (int)Math.Min(Permits, Math.Ceiling(Tick / each)),
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = true,
        };
    }

    /// <summary>Why the limit cannot be used, or null.</summary>
    public string? Problem(string name) =>
        Permits < 1 ? $"{name}:{nameof(Permits)} is at least 1"
        : Window <= TimeSpan.Zero ? $"{name}:{nameof(Window)} is longer than nothing"
        : null;

    private static readonly TimeSpan Tick = TimeSpan.FromSeconds(1);
}
