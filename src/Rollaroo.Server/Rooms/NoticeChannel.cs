using Orleans.Concurrency;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// One room's notices on their way to the nodes that hold its members. Each node gets them in the room's order, one
/// batch in flight at a time (the cluster keeps no order between separate messages), and only once the change that
/// made them is stored (<see cref="Release"/>), so that a room that comes back on another node never lags behind what
/// its players were told. The room's own node takes its notices straight into its connections' queues.
/// </summary>
/// <param name="hereId">The room's own node, <paramref name="here"/>.</param>
/// <param name="isUp">Whether a node of the cluster is up, by its id.</param>
internal sealed class NoticeChannel(string version, string room, string hereId, INodeNotices here, Func<string, bool> isUp, ILogger logger)
{
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(250);
    private const int Attempts = 3;

    private readonly object _gate = new();
    private readonly Dictionary<string, NodeQueue> _nodes = new(StringComparer.Ordinal);
    private long _added;
    private long _released;
    private bool _closed;

    /// <summary>Queues a notice for a member, in the room's order: the room calls it under its own lock.</summary>
    public void Add(RemoteMember member, MemberNotice notice)
    {
        bool closed;
        lock (_gate)
        {
            if (!_nodes.TryGetValue(member.NodeId, out var queue))
            {
                _nodes[member.NodeId] = queue = new NodeQueue(member.NodeId, member.Node!);
            }

            queue.Waiting.Enqueue((++_added, notice));
            closed = _closed;
        }

        if (closed)
        {
            Release();
        }
    }

    /// <summary>The room has closed: nothing of it is stored any more, so what it still says (a result written late) goes at once.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
        }

        Release();
    }

    /// <summary>Lets every notice queued so far go: the room's state that made them is stored.</summary>
    public void Release()
    {
        List<NodeQueue> toStart = [];
        lock (_gate)
        {
            _released = _added;
            foreach (var queue in _nodes.Values)
            {
                if (queue.NodeId == hereId && queue.Waiting.Count > 0)
                {
                    here.Receive(new Immutable<MemberNotice[]>(TakeReleased(queue))).Ignore();
                }
                else if (queue.NodeId != hereId && !queue.Sending && queue.Waiting.Count > 0)
                {
                    queue.Sending = true;
                    toStart.Add(queue);
                }
            }
        }

        foreach (var queue in toStart)
        {
            _ = Task.Run(() => PumpAsync(queue));
        }
    }

    private async Task PumpAsync(NodeQueue queue)
    {
        while (true)
        {
            MemberNotice[] batch;
            lock (_gate)
            {
                batch = TakeReleased(queue);
                if (batch.Length == 0)
                {
                    queue.Sending = false;
                    return;
                }
            }

            await SendAsync(queue, batch);
        }
    }

    private async Task SendAsync(NodeQueue queue, MemberNotice[] batch)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await queue.Node.Receive(new Immutable<MemberNotice[]>(batch));
                return;
            }
            catch (Exception exception) when (attempt == Attempts || !isUp(queue.NodeId))
            {
                // A node that is gone has lost its connections with it: their players come back through another.
                RoomsLog.NoticesDropped(logger, room, version, queue.NodeId, batch.Length, exception);
                return;
            }
            catch (Exception)
            {
                await Task.Delay(Pause);
            }
        }
    }

    private MemberNotice[] TakeReleased(NodeQueue queue)
    {
        List<MemberNotice> taken = [];
        while (queue.Waiting.TryPeek(out var next) && next.Number <= _released)
        {
            taken.Add(queue.Waiting.Dequeue().Notice);
        }

        return [.. taken];
    }

    private sealed class NodeQueue(string nodeId, INodeNotices node)
    {
        public string NodeId { get; } = nodeId;

        public INodeNotices Node { get; } = node;

        public Queue<(long Number, MemberNotice Notice)> Waiting { get; } = new();

        public bool Sending { get; set; }
    }
}
