using Orleans.Runtime;

namespace Rollaroo.Server.Rooms;

/// <summary>The counts of each node; a node the cluster has declared dead counts no more.</summary>
[KeepAlive]
internal sealed class OnlineGrain(IClusterMembershipService membership) : Grain, IOnlineGrain
{
    private readonly Dictionary<string, (long Number, int Count)> _byNode = new(StringComparer.Ordinal);

    public Task<int> Report(string node, long number, int count)
    {
        if (!_byNode.TryGetValue(node, out var known) || known.Number < number)
        {
            _byNode[node] = (number, count);
        }

        return Count();
    }

    public Task<int> Count()
    {
        var dead = membership.CurrentSnapshot.Members.Values.Where(m => m.Status == SiloStatus.Dead).Select(m => m.SiloAddress.ToParsableString()).ToHashSet();
        var total = 0;
        foreach (var (node, (_, count)) in _byNode.ToArray())
        {
            if (dead.Contains(node))
            {
                _byNode.Remove(node);
                continue;
            }

            total += count;
        }

        return Task.FromResult(total);
    }
}
