/*
 * Counts latencies per bucket instead of keeping samples, so memory stays fixed however long a run
 * lasts. Add files a sample, Save and Merge carry the counts between processes as text, and
 * PercentileMilliseconds walks the buckets upward.
 */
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
        // Negative values land in bucket 0 and anything from 2 s up in the last; 1.234 ms is 1234
        // µs, so 123.4 truncates to bucket 123.
        var bucket = (int)Math.Clamp(latency.TotalMicroseconds / BucketMicroseconds, 0, _buckets.Length - 1);
        Interlocked.Increment(ref _buckets[bucket]);
        Interlocked.Increment(ref _count);
    }

    /// <summary>The non-empty buckets as "index:count,..." for another process to merge.</summary>
    public string Save() => string.Join(',', _buckets.Select((n, i) => (n, i)).Where(b => b.n > 0).Select(b => $"{b.i}:{b.n}"));

    public void Merge(string saved)
    {
        foreach (var bucket in saved.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (index, count) = (int.Parse(bucket[..bucket.IndexOf(':')]), long.Parse(bucket[(bucket.IndexOf(':') + 1)..]));
            Interlocked.Add(ref _buckets[index], count);
            Interlocked.Add(ref _count, count);
        }
    }

    public double PercentileMilliseconds(double percentile)
    {
        var target = (long)Math.Ceiling(Count * percentile / 100);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += Interlocked.Read(ref _buckets[i]);
            // The second test keeps a target of 0 from matching an empty bucket; with no samples
            // the walk falls through to NaN.
            if (seen >= target && seen > 0)
            {
                // Reports the bucket's upper edge, so bucket 123 gives 1.24 ms.
                return (i + 1) * BucketMicroseconds / 1000;
            }
        }

        return double.NaN;
    }
}
