using System.Collections.Concurrent;
using Orleans.Concurrency;
using Orleans.Runtime;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// This node's end of the rooms' notices: the connections it holds by id, each notice handed to the connection's own
/// queue (<see cref="Outbox"/>), which never blocks. Registered once with the cluster as an observer.
/// </summary>
internal sealed class NodeNotices : INodeNotices
{
    private readonly ConcurrentDictionary<string, Session> _sessions = new(StringComparer.Ordinal);
    private readonly Lazy<INodeNotices> _reference;

    public NodeNotices(IGrainFactory grains, ILocalSiloDetails silo)
    {
        Id = silo.SiloAddress.ToParsableString();
        _reference = new Lazy<INodeNotices>(() => grains.CreateObjectReference<INodeNotices>(this));
    }

    /// <summary>Rooms made through this node that closed, by version and name.</summary>
    public event Action<string, string>? Closed;

    /// <summary>This node's silo, as the cluster's membership names it.</summary>
    public string Id { get; }

    /// <summary>How the rooms reach this node.</summary>
    public INodeNotices Reference => _reference.Value;

    public void Add(Session session) => _sessions[session.ConnectionId] = session;

    public void Remove(Session session) => _sessions.TryRemove(new KeyValuePair<string, Session>(session.ConnectionId, session));

    public Task Receive(long line, Immutable<MemberNotice[]> notices)
    {
        foreach (var notice in notices.Value)
        {
            if (!_sessions.TryGetValue(notice.ConnectionId, out var session) || !session.IsNew(line, notice.Number))
            {
                continue;
            }

            if (notice.Notice is { } roomNotice)
            {
                session.Notify(roomNotice);
            }
            else
            {
                session.Detach(notice.DetachedVersion!, notice.DetachedName!);
            }
        }

        return Task.CompletedTask;
    }

    public Task RoomClosed(string version, string name)
    {
        Closed?.Invoke(version, name);
        return Task.CompletedTask;
    }
}
