using System.Collections.Concurrent;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// How many notices each connection has been handed so far, by connection id. A client that counts what it heard can
/// tell from it whether anything is still on its way to it: tests that step time wait on this before each step.
/// </summary>
public sealed class NoticeCounts
{
    private readonly ConcurrentDictionary<string, long> _posted = new(StringComparer.Ordinal);

    public long PostedTo(string connectionId) => _posted.TryGetValue(connectionId, out var count) ? count : 0;

    internal void Posted(string connectionId) => _posted.AddOrUpdate(connectionId, 1, (_, count) => count + 1);

    internal void Forget(string connectionId) => _posted.TryRemove(connectionId, out _);
}
