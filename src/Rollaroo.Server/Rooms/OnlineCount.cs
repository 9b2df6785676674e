using System.Collections.Concurrent;
using Orleans.Runtime;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// Connections that said Connect, by version: this node's, reported to the cluster's count of the version. The count is
/// for show: while its grain is out of reach (its node has just died) the last count known stands in, and nobody waits
/// longer than <see cref="Patience"/> for it.
/// </summary>
internal sealed class OnlineCount(IGrainFactory grains, ILocalSiloDetails silo)
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(1);

    private readonly ConcurrentDictionary<string, Counter> _byVersion = new();
    private readonly string _node = silo.SiloAddress.ToParsableString();

    /// <summary>Counts one more connection; returns the count of the whole cluster.</summary>
    public Task<int> AddAsync(string version) => ReportAsync(version, +1);

    public Task<int> RemoveAsync(string version) => ReportAsync(version, -1);

    /// <summary>This node's own count.</summary>
    public int Of(string version)
    {
        if (!_byVersion.TryGetValue(version, out var counter))
        {
            return 0;
        }

        lock (counter)
        {
            return counter.Count;
        }
    }

    public Task<int> OfAsync(string version) => Counted(version, grains.GetGrain<IOnlineGrain>(version).Count());

    private Task<int> ReportAsync(string version, int change)
    {
        var counter = _byVersion.GetOrAdd(version, static _ => new Counter());
        long number;
        int count;
        lock (counter)
        {
            counter.Count = Math.Max(0, counter.Count + change);
            number = ++counter.Number;
            count = counter.Count;
        }

        return Counted(version, grains.GetGrain<IOnlineGrain>(version).Report(_node, number, count));
    }

    private async Task<int> Counted(string version, Task<int> asked)
    {
        var counter = _byVersion.GetOrAdd(version, static _ => new Counter());
        try
        {
            var count = await asked.WaitAsync(Patience);
            lock (counter)
            {
                counter.Cluster = count;
            }

            return count;
        }
        catch (Exception exception) when (exception is TimeoutException || NodeLoss.IsNodeGone(exception))
        {
            lock (counter)
            {
                return Math.Max(counter.Cluster, counter.Count);
            }
        }
    }

    private sealed class Counter
    {
        public int Count { get; set; }

        public long Number { get; set; }

        /// <summary>The cluster's count, as last heard.</summary>
        public int Cluster { get; set; }
    }
}
