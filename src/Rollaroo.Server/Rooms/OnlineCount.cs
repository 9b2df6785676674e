using System.Collections.Concurrent;
using Orleans.Runtime;

namespace Rollaroo.Server.Rooms;

/// <summary>Connections that said Connect, by version: this node's, reported to the cluster's count of the version.</summary>
internal sealed class OnlineCount(IGrainFactory grains, ILocalSiloDetails silo)
{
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

    public Task<int> OfAsync(string version) => grains.GetGrain<IOnlineGrain>(version).Count();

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

        return grains.GetGrain<IOnlineGrain>(version).Report(_node, number, count);
    }

    private sealed class Counter
    {
        public int Count { get; set; }

        public long Number { get; set; }
    }
}
