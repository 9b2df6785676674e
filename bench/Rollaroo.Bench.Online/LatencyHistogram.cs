namespace Rollaroo.Bench.Online;

/// <summary>Latencies in 10 µs buckets up to 10 s (and one bucket above) with the exact maximum, safe to add to from many threads.</summary>
internal sealed class LatencyHistogram
{
    private const double BucketMicroseconds = 10;
    private readonly long[] _buckets = new long[1_000_001];
    private long _count;
    private long _maxTicks;

    public long Count => Interlocked.Read(ref _count);

    public double MaxMilliseconds => TimeSpan.FromTicks(Interlocked.Read(ref _maxTicks)).TotalMilliseconds;

    public void Add(TimeSpan latency)
    {
        var bucket = (int)Math.Clamp(latency.TotalMicroseconds / BucketMicroseconds, 0, _buckets.Length - 1);
        Interlocked.Increment(ref _buckets[bucket]);
        Interlocked.Increment(ref _count);
        long ticks = latency.Ticks;
        long seen = Interlocked.Read(ref _maxTicks);
        for (int attempt = 0; attempt < 64 && ticks > seen; attempt++)
        {
            long before = Interlocked.CompareExchange(ref _maxTicks, ticks, seen);
            if (before == seen)
            {
                break;
            }

            seen = before;
        }
    }

    /// <summary>How many took longer than <paramref name="limit"/>, to the bucket.</summary>
    public long CountAbove(TimeSpan limit)
    {
        var first = (int)Math.Clamp(limit.TotalMicroseconds / BucketMicroseconds, 0, _buckets.Length - 1);
        long above = 0;
        for (int i = first; i < _buckets.Length; i++)
        {
            above += Interlocked.Read(ref _buckets[i]);
        }

        return above;
    }

    /// <summary>The upper edge of the bucket holding the given percentile, in milliseconds; NaN when empty.</summary>
    public double PercentileMilliseconds(double percentile)
    {
        var target = (long)Math.Ceiling(Count * percentile / 100);
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += Interlocked.Read(ref _buckets[i]);
            if (seen >= target && seen > 0)
            {
                return (i + 1) * BucketMicroseconds / 1000;
            }
        }

        return double.NaN;
    }
}
