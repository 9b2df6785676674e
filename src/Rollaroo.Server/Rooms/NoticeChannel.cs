using Orleans.Concurrency;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// One room's notices on their way to the nodes that hold its members. Each node gets them in the room's order, one
/// batch in flight at a time (the cluster keeps no order between separate messages), and only once the change that
/// made them is stored (<see cref="Release"/>), so that a room that comes back on another node never lags behind what
/// its players were told. The room's own node takes its notices straight into its connections' queues.
/// <para>
/// Every notice is numbered within the room's line (<see cref="Line"/>: the room since it was made, over every node it
/// came back on). The room stores the notices no node has taken yet (<see cref="Unacknowledged"/>); coming back, it
/// sends them again (<see cref="Resend"/>), and a connection takes each number once (<see cref="Session.IsNew"/>).
/// </para>
/// </summary>
/// <param name="hereId">The room's own node, <paramref name="here"/>.</param>
/// <param name="isUp">Whether a node of the cluster is up, by its id.</param>
internal sealed class NoticeChannel(string version, string room, string hereId, INodeNotices here, Func<string, bool> isUp, ILogger logger)
{
    /// <summary>
    /// How far a room that comes back numbers on from its stored count: past the few notices its clock may have sent
    /// before they were stored.
    /// </summary>
    public const long Gap = 1 << 20;

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(250);
    private const int Attempts = 3;

    private readonly object _gate = new();
    private readonly Dictionary<string, NodeQueue> _nodes = new(StringComparer.Ordinal);
    private long _added;
    private long _released;
    private bool _closed;

    /// <summary>The room's line: drawn when it is made, kept when it comes back.</summary>
    public long Line { get; private set; }

    /// <summary>The last number given.</summary>
    public long Added
    {
        get
        {
            lock (_gate)
            {
                return _added;
            }
        }
    }

    /// <summary>Starts a line: a new room's from 0, a room that came back from past its stored count.</summary>
    public void Start(long line, long numberedSoFar)
    {
        lock (_gate)
        {
            Line = line;
            _added = _released = numberedSoFar;
        }
    }

    /// <summary>Queues a notice for a member, in the room's order: the room calls it under its own lock.</summary>
    public void Add(RemoteMember member, MemberNotice notice)
    {
        bool closed;
        lock (_gate)
        {
            Queue(member.NodeId, member.Node!).Waiting.Enqueue(notice with { Number = ++_added });
            closed = _closed;
        }

        if (closed)
        {
            Release();
        }
    }

    /// <summary>Notices a room stored before it came back here, numbered already and stored, so free to go.</summary>
    public void Resend(IEnumerable<StoredNotice> notices)
    {
        lock (_gate)
        {
            foreach (var stored in notices)
            {
                Queue(stored.NodeId, stored.Node).Waiting.Enqueue(stored.Notice);
            }
        }
    }

    /// <summary>Every notice no node has taken yet, for the room's stored state: in flight, waiting, or not yet released.</summary>
    public List<StoredNotice> Unacknowledged()
    {
        lock (_gate)
        {
            return [.. _nodes.Values.Where(q => q.NodeId != hereId)
                .SelectMany(q => q.InFlight.Concat(q.Waiting).Select(notice => new StoredNotice(q.NodeId, q.Node, notice)))];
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
            foreach (var queue in _nodes.Values.Where(q => q.Waiting.Count > 0))
            {
                if (queue.NodeId == hereId)
                {
                    here.Receive(Line, new Immutable<MemberNotice[]>(TakeReleased(queue))).Ignore();
                }
                else if (!queue.Sending)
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

    private NodeQueue Queue(string nodeId, INodeNotices node)
    {
        if (!_nodes.TryGetValue(nodeId, out var queue))
        {
            _nodes[nodeId] = queue = new NodeQueue(nodeId, node);
        }

        return queue;
    }

    private async Task PumpAsync(NodeQueue queue)
    {
        while (true)
        {
            long line;
            lock (_gate)
            {
                queue.InFlight = TakeReleased(queue);
                line = Line;
                if (queue.InFlight.Length == 0)
                {
                    queue.Sending = false;
                    return;
                }
            }

            await SendAsync(queue, line, queue.InFlight);
            lock (_gate)
            {
                queue.InFlight = [];
            }
        }
    }

    private async Task SendAsync(NodeQueue queue, long line, MemberNotice[] batch)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await queue.Node.Receive(line, new Immutable<MemberNotice[]>(batch));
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

    // Notices sent again after a comeback were released before it, and are numbered within the stored count.
    private MemberNotice[] TakeReleased(NodeQueue queue)
    {
        List<MemberNotice> taken = [];
        while (queue.Waiting.TryPeek(out var next) && next.Number <= _released)
        {
            taken.Add(queue.Waiting.Dequeue());
        }

        return [.. taken];
    }

    private sealed class NodeQueue(string nodeId, INodeNotices node)
    {
        public string NodeId { get; } = nodeId;

        public INodeNotices Node { get; } = node;

        public Queue<MemberNotice> Waiting { get; } = new();

        public MemberNotice[] InFlight { get; set; } = [];

        public bool Sending { get; set; }
    }
}

/// <summary>A notice on its way to a node, as a room stores it until the node has taken it.</summary>
[GenerateSerializer]
[Immutable]
internal sealed record StoredNotice([property: Id(0)] string NodeId, [property: Id(1)] INodeNotices Node, [property: Id(2)] MemberNotice Notice);
