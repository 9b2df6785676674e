using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// One room, owned by its lock: every command takes it, applies itself in full and leaves notices in
/// the members' queues, which never block. Deadlines (held places, the empty room) are checked
/// against the clock at the start of every command, so a command sees the room as the clock says it
/// is; the timer only makes sure the notices of a deadline go out when nobody calls.
/// </summary>
internal sealed partial class Room : IRoom
{
    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private readonly RoomServiceOptions _limits;
    private readonly StoreBudget _store;
    private readonly RoomKeyRules _keys;
    private readonly Action<IRoom> _onClosed;
    private readonly Action<bool, long>? _placesChanged;
    private readonly Action? _changedOnItsOwn;
    private readonly ITimer _timer;
    private readonly SortedDictionary<int, Seat> _seats = [];
    private readonly Dictionary<string, RoomValue> _properties = new(StringComparer.Ordinal);
    private readonly List<RoomEvent> _cache = [];
    private readonly RoomDice _dice;
    private int _nextJoinNumber = 1;
    private int _master;
    private DateTimeOffset? _closeAt;

    // What the cached events and every property count against the room's store (StoredBytes), taken from _store.
    private long _storedBytes;

    // No deadline is earlier than this (null: there is none), so most commands skip the scan for them.
    private DateTimeOffset? _nextDeadline;
    private volatile bool _isClosed;
    private volatile int _seatCount;
    private int _closeReported;
    private bool _reportedOpen = true;
    private long _placesReports;

    public Room(string version, string name, RoomOptions options, TimeProvider time, RoomServiceOptions limits, StoreBudget store,
        RoomKeyRules keys, Action<IRoom> onClosed, byte[] diceSeed, MatchRecording? recording = null, Action<bool, long>? placesChanged = null,
        Action? changedOnItsOwn = null)
    {
        _placesChanged = placesChanged;
        _changedOnItsOwn = changedOnItsOwn;
        _recording = recording;
        Version = version;
        Name = name;
        Options = options;
        _time = time;
        _limits = limits;
        _store = store;
        _keys = keys;
        _onClosed = onClosed;
        // The seed's hash is public from the room's first moment, before anybody can roll: the server's own key, not
        // counted against the room's store.
        _dice = new RoomDice(diceSeed);
        _properties[DiceNames.SeedHashKey] = RoomValue.Of(_dice.SeedHash);
        // The timer only queues a tick: a clock may fire it inline from Change, under this room's lock.
        _timer = time.CreateTimer(static state => ThreadPool.UnsafeQueueUserWorkItem(static room => room.Tick(), (Room)state!, preferLocal: false),
            this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    public string Name { get; }

    public string Version { get; }

    public RoomOptions Options { get; }

    public bool IsClosed => _isClosed;

    public bool HasOpenPlace => !_isClosed && _seatCount < Options.MaxPlayers;

    public ValueTask<RoomSnapshot> JoinAsync(JoinRequest request) => ValueTask.FromResult(Join(request));

    /// <summary>Done once a loss the leave gave (a running match left) is stored, so the leaver may read its record at once.</summary>
    public ValueTask LeaveAsync(IRoomMember member, bool willComeBack)
    {
        Leave(member, willComeBack);
        return ResultsWritten();
    }

    // The member's record id is read from the member itself when the match begins.
    public ValueTask RecordChangedAsync(IRoomMember member) => ValueTask.CompletedTask;

    public ValueTask DisconnectAsync(IRoomMember member)
    {
        Leave(member, willComeBack: true);
        return ValueTask.CompletedTask;
    }

    public RoomSnapshot Join(JoinRequest request)
    {
        IRoomMember? replaced = null;
        try
        {
            lock (_gate)
            {
                var now = _time.GetUtcNow();
                Expire(now);
                if (_isClosed)
                {
                    throw new RoomFailure(RoomErrors.RoomNotFound, $"Room '{Name}' is closed.");
                }

                var seat = FindByUser(request.UserId);
                if (seat is not null)
                {
                    if (seat.Member is { } old && old.ConnectionId != request.Member.ConnectionId)
                    {
                        replaced = old;
                    }

                    var wasInactive = !seat.IsActive;
                    seat.Member = request.Member;
                    seat.ReleaseAt = null;
                    seat.NickName = request.NickName;
                    seat.RecordId = request.RecordId;
                    if (wasInactive)
                    {
                        NotifyOthers(seat, RoomNotice.PlayerActivityChanged(seat.JoinNumber, isInactive: false));
                    }
                }
                else
                {
                    if (request.Kind == JoinKind.Rejoin)
                    {
                        throw new RoomFailure(RoomErrors.NoPlaceHeld, $"No place is held for this player in room '{Name}'.");
                    }

                    // Everybody in it dropped: its players may be coming back to their match, and random matchmaking
                    // puts nobody in with them meanwhile.
                    if (request.Kind == JoinKind.Random && _seats.Count > 0 && !_seats.Values.Any(s => s.IsActive))
                    {
                        throw new RoomFailure(RoomErrors.RoomFull, $"Room '{Name}' has nobody in it.");
                    }

                    if (_seats.Count >= Options.MaxPlayers)
                    {
                        throw new RoomFailure(RoomErrors.RoomFull, $"Room '{Name}' is full.");
                    }

                    seat = new Seat(_nextJoinNumber++, request.UserId, request.NickName, request.Member) { RecordId = request.RecordId };
                    _seats.Add(seat.JoinNumber, seat);
                    _seatCount = _seats.Count;
                    NotifyOthers(seat, RoomNotice.PlayerEntered(seat.ToInfo()));
                }

                _closeAt = null;
                UpdateMaster(seat);
                Reschedule(now);
                return Snapshot(seat, now);
            }
        }
        finally
        {
            if (replaced is not null)
            {
                replaced.Notify(RoomNotice.RemovedFromRoom("Another connection of the same player took the place."));
                replaced.Detach(this);
            }

            ReportClose();
        }
    }

    public void Leave(IRoomMember member, bool willComeBack)
    {
        try
        {
            lock (_gate)
            {
                var now = _time.GetUtcNow();
                Expire(now);
                if (FindByMember(member) is not { } seat)
                {
                    return;
                }

                if (willComeBack && Options.PlayerTtlMs > 0)
                {
                    seat.Member = null;
                    seat.ReleaseAt = now.AddMilliseconds(Options.PlayerTtlMs);
                    NoteDeadline(seat.ReleaseAt.Value);
                    NotifyOthers(seat, RoomNotice.PlayerActivityChanged(seat.JoinNumber, isInactive: true));
                }
                else
                {
                    Remove(seat);
                }

                UpdateMaster(null);
                if (_dice.Due(ActivePlayers()))
                {
                    RevealDice();
                }

                if (_closeAt is null && !_seats.Values.Any(s => s.IsActive))
                {
                    _closeAt = now.AddMilliseconds(Options.EmptyRoomTtlMs);
                    NoteDeadline(_closeAt.Value);
                }

                Expire(now);
                Reschedule(now);
            }
        }
        finally
        {
            ReportClose();
        }
    }

    public ValueTask SetPlayerPropertiesAsync(IRoomMember member, Dictionary<string, RoomValue> properties)
    {
        Command(() =>
        {
            var seat = Active(member);
            _keys.CheckPlayerProperties(properties, seat, _seats.Values, Options.MaxPlayers);
            Merge(seat.Properties, properties, "player");
            NotifyAll(RoomNotice.PlayerPropertiesChanged(seat.JoinNumber, properties));
        });
        return ValueTask.CompletedTask;
    }

    public ValueTask SetRoomPropertiesAsync(IRoomMember member, Dictionary<string, RoomValue> properties)
    {
        Command(() =>
        {
            var seat = Active(member);
            _keys.CheckRoomProperties(properties, seat.JoinNumber, isMaster: seat.JoinNumber == _master);
            Merge(_properties, properties, "room");
            NotifyAll(RoomNotice.RoomPropertiesChanged(properties));
            StartMatchOnTurn(properties);
        });
        return ValueTask.CompletedTask;
    }

    public ValueTask RaiseEventAsync(IRoomMember member, byte code, Dictionary<string, RoomValue> content, bool addToCache, bool toSender = false)
    {
        Command(() =>
        {
            var seat = Active(member);
            var roomEvent = new RoomEvent { Sender = seat.JoinNumber, Code = code, Content = content };
            if (addToCache)
            {
                Cache(roomEvent);
            }

            NotifyOthers(toSender ? null : seat, RoomNotice.EventReceived(roomEvent));
        });
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Draws a die for the member and hands the dice event to every active player, the roller too, in the room's one
    /// order; the room keeps it in its cache until it closes, whoever rolled, so every draw can be checked.
    /// </summary>
    public ValueTask RollDieAsync(IRoomMember member, DieKind kind, byte[] nonce, Dictionary<string, RoomValue> content)
    {
        Command(() =>
        {
            var seat = Active(member);
            var roomEvent = new RoomEvent { Sender = seat.JoinNumber, Code = (byte)_limits.DiceEventCode, Content = _dice.Draw(Name, kind, nonce, content) };
            Cache(roomEvent);
            _dice.Drawn();
            NotifyAll(RoomNotice.EventReceived(roomEvent));
        });
        return ValueTask.CompletedTask;
    }

    /// <summary>The member's match is over; once every active player has said so the seed is revealed to all.</summary>
    public ValueTask RevealDiceAsync(IRoomMember member)
    {
        Command(() =>
        {
            var seat = Active(member);
            if (_dice.Ask(seat.JoinNumber, ActivePlayers()))
            {
                RevealDice();
            }
        });
        return ValueTask.CompletedTask;
    }

    private IEnumerable<int> ActivePlayers() => _seats.Values.Where(s => s.IsActive).Select(s => s.JoinNumber);

    // The seed as a room property of the server's own, like its hash; every active player learns it.
    private void RevealDice()
    {
        var revealed = _dice.Reveal();
        PropertyTable.Apply(_properties, revealed);
        NotifyAll(RoomNotice.RoomPropertiesChanged(revealed));
    }

    /// <summary>Keeps an event for later joiners, within the cache's count and the store. Under the lock.</summary>
    private void Cache(RoomEvent roomEvent)
    {
        if (_cache.Count >= _limits.MaxCachedEvents)
        {
            throw new RoomFailure(RoomErrors.CacheFull, $"The room's cache holds {_limits.MaxCachedEvents} events already.");
        }

        Keep(StoredBytes.Of(roomEvent));
        _cache.Add(roomEvent);
    }

    /// <summary>Merges property changes whole or not at all, within the count of properties and the store. Under the lock.</summary>
    private void Merge(Dictionary<string, RoomValue> target, Dictionary<string, RoomValue> changes, string owner)
    {
        PropertyTable.CheckCount(target, changes, _limits.MaxProperties, owner);
        var growth = StoredBytes.Growth(target, changes);
        Keep(growth);
        PropertyTable.Apply(target, changes);
        Release(-growth);
    }

    /// <summary>Takes bytes from the room's store and the server's, or refuses with cache-full. Under the lock.</summary>
    private void Keep(long bytes)
    {
        if (bytes <= 0)
        {
            return;
        }

        if (_storedBytes + bytes > _limits.MaxStoredBytesPerRoom)
        {
            throw new RoomFailure(RoomErrors.CacheFull, $"The room's cached events and properties would be over {_limits.MaxStoredBytesPerRoom} bytes.");
        }

        _store.Take(bytes);
        _storedBytes += bytes;
    }

    /// <summary>Gives stored bytes back to the room's store and the server's. Under the lock.</summary>
    private void Release(long bytes)
    {
        if (bytes > 0)
        {
            _storedBytes -= bytes;
            _store.Give(bytes);
        }
    }

    /// <summary>Runs a command of a player under the lock; a room its deadlines closed on the way reports it.</summary>
    private void Command(Action command)
    {
        try
        {
            lock (_gate)
            {
                command();
            }
        }
        finally
        {
            ReportClose();
        }
    }

    private void Tick()
    {
        Command(() =>
        {
            var now = _time.GetUtcNow();
            Expire(now);
            Reschedule(now);
        });
        _changedOnItsOwn?.Invoke();
    }

    /// <summary>Gives up the held places and closes the room whose time has come. Under the lock.</summary>
    private void Expire(DateTimeOffset now)
    {
        if (_isClosed || _nextDeadline is not { } due || due > now)
        {
            return;
        }

        foreach (var seat in _seats.Values.Where(s => s.ReleaseAt <= now).ToList())
        {
            Remove(seat);
        }

        if (_closeAt <= now)
        {
            // Nobody is left to report: every place still held is given up as the room closes.
            foreach (var seat in _seats.Values)
            {
                MatchGone(seat);
            }

            _isClosed = true;
            _seats.Clear();
            _seatCount = 0;
            _cache.Clear();
            Release(_storedBytes);
        }

        _nextDeadline = NextDeadline();
    }

    private void Reschedule(DateTimeOffset now)
    {
        if (_isClosed)
        {
            return;
        }

        var next = _nextDeadline = NextDeadline();
        var due = next is { } at ? (at - now > TimeSpan.Zero ? at - now : TimeSpan.FromMilliseconds(1)) : Timeout.InfiniteTimeSpan;
        _timer.Change(due, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Drops a room that lost the race for its name before anybody but its creator saw it.</summary>
    public void Abandon()
    {
        _timer.Dispose();
        lock (_gate)
        {
            Release(_storedBytes);
        }
    }

    private DateTimeOffset? NextDeadline()
    {
        var next = _closeAt;
        foreach (var seat in _seats.Values)
        {
            if (seat.ReleaseAt is { } at && (next is null || at < next))
            {
                next = at;
            }
        }

        return next;
    }

    private void NoteDeadline(DateTimeOffset at)
    {
        if (_nextDeadline is not { } known || at < known)
        {
            _nextDeadline = at;
        }
    }

    private void ReportClose()
    {
        // Every command ends here, out of the lock: the results it decided go to the records.
        WriteResults();
        ReportPlaces();
        if (_isClosed && Interlocked.Exchange(ref _closeReported, 1) == 0)
        {
            _timer.Dispose();
            _onClosed(this);
        }
    }

    /// <summary>Tells whoever asked when the room fills up or has a free place again, numbered so a late word loses to a newer one.</summary>
    private void ReportPlaces()
    {
        if (_placesChanged is null)
        {
            return;
        }

        bool open;
        long number;
        lock (_gate)
        {
            open = HasOpenPlace;
            if (open == _reportedOpen || _isClosed)
            {
                return;
            }

            _reportedOpen = open;
            number = ++_placesReports;
        }

        _placesChanged(open, number);
    }

    private void Remove(Seat seat)
    {
        MatchGone(seat);
        _seats.Remove(seat.JoinNumber);
        _seatCount = _seats.Count;
        long released = StoredBytes.Of(seat.Properties);
        _cache.RemoveAll(e =>
        {
            // The room's draws stay: a draw is the room's record, not its roller's.
            if (e.Sender != seat.JoinNumber || e.Code == _limits.DiceEventCode)
            {
                return false;
            }

            released += StoredBytes.Of(e);
            return true;
        });
        Release(released);
        NotifyOthers(seat, RoomNotice.PlayerLeft(seat.JoinNumber));
    }

    /// <summary>The master is the active player with the lowest join number; <paramref name="quiet"/> learns it from its snapshot.</summary>
    private void UpdateMaster(Seat? quiet)
    {
        var master = _seats.Values.FirstOrDefault(s => s.IsActive)?.JoinNumber ?? 0;
        if (master == _master)
        {
            return;
        }

        _master = master;
        if (master != 0)
        {
            NotifyOthers(quiet, RoomNotice.MasterChanged(master));
        }
    }

    private Seat Active(IRoomMember member)
    {
        Expire(_time.GetUtcNow());
        return FindByMember(member) ?? throw new RoomFailure(RoomErrors.NotInRoom, $"This connection plays no place in room '{Name}'.");
    }

    private Seat? FindByUser(string userId) => _seats.Values.FirstOrDefault(s => s.UserId == userId);

    private Seat? FindByMember(IRoomMember member) => _seats.Values.FirstOrDefault(s => s.Member?.ConnectionId == member.ConnectionId);

    private void NotifyOthers(Seat? except, RoomNotice notice)
    {
        foreach (var seat in _seats.Values)
        {
            if (seat.JoinNumber != except?.JoinNumber)
            {
                seat.Member?.Notify(notice);
            }
        }
    }

    private void NotifyAll(RoomNotice notice) => NotifyOthers(null, notice);

    private RoomSnapshot Snapshot(Seat own, DateTimeOffset now) => new()
    {
        Name = Name,
        Options = Options,
        JoinNumber = own.JoinNumber,
        MasterJoinNumber = _master,
        Players = _seats.Values.Select(s => s.ToInfo()).ToList(),
        Properties = new Dictionary<string, RoomValue>(_properties, StringComparer.Ordinal),
        CachedEvents = [.. _cache],
        ServerTime = now.ToUnixTimeMilliseconds(),
    };
}
