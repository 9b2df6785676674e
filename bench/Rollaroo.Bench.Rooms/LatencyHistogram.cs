namespace Rollaroo.Bench.Rooms;

/// <summary>Latencies in 10 µs buckets up to 2 s (and one bucket above), safe to add to from many threads.</summary>
internal sealed class LatencyHistogram
{
    private const double BucketMicroseconds = 10;
    private readonly long[] _buckets = new long[200_001];
    private long _count;

    public long Count => Interlocked.Read(ref _count);

    public void Add(TimeSpan latency)
    {
        var bucket = (int)Math.Clamp(latency.TotalMicroseconds / BucketMicroseconds, 0, _buckets.Length - 1);
        Interlocked.Increment(ref _buckets[bucket]);
        Interlocked.Increment(ref _count);
    }

    public double PercentileMilliseconds(double percentile)
    {
        var target = (long)Math.Ceiling(Count * percentile / 100);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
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
