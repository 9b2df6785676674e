/*
 * Keeps a count per version string that concurrent callers can change without a lock.
 */
using System.Collections.Concurrent;

namespace Rollaroo.Server.Rooms;

/// <summary>Connections that said Connect, by version.</summary>
internal sealed class OnlineCount
{
    private readonly ConcurrentDictionary<string, int> _byVersion = new();

    public int Of(string version) => _byVersion.GetValueOrDefault(version);

    public int Add(string version) => _byVersion.AddOrUpdate(version, 1, static (_, n) => n + 1);

    /// <summary>
    /// The count stops at 0, and the version's entry stays.
    /// </summary>
    public void Remove(string version) => _byVersion.AddOrUpdate(version, 0, static (_, n) => Math.Max(0, n - 1));
}
