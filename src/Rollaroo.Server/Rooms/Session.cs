using Microsoft.AspNetCore.SignalR;

namespace Rollaroo.Server.Rooms;

/// <summary>A connection after Connect: who it is, its notice queue, the room it plays in and the rooms it made.</summary>
internal sealed class Session(string connectionId, string version, string userId, string nickName, Outbox outbox, string signedInUser)
    : IRoomMember
{
    private static readonly object Key = new();
    private readonly object _gate = new();
    private IRoom? _room;
    private bool _closed;
    private long _noticeLine;
    private long _lastNotice;

    public string ConnectionId { get; } = connectionId;

    public string Version { get; } = version;

    public string UserId { get; } = userId;

    public string NickName { get; set; } = nickName;

    /// <summary>The user of the connection's token.</summary>
    public string SignedInUser { get; } = signedInUser;

    /// <summary>The record the results of the rooms joined from now on count in: the signed-in user's unless PlayAs proved another.</summary>
    public string RecordId { get; set; } = signedInUser;

    /// <summary>Rooms this connection made that are still open.</summary>
    public RoomTally RoomsMade { get; } = new();

    public IRoom? Room
    {
        get
        {
            lock (_gate)
            {
                return _room;
            }
        }
    }

    public static Session? Of(HubCallerContext context) => context.Items.TryGetValue(Key, out var session) ? (Session)session! : null;

    public void AttachTo(HubCallerContext context) => context.Items[Key] = this;

    public void Notify(RoomNotice notice) => outbox.Post(notice);

    /// <summary>Records the room joined; false when the connection closed meanwhile and must leave it.</summary>
    public bool TryBind(IRoom room)
    {
        lock (_gate)
        {
            if (_closed)
            {
                return false;
            }

            _room = room;
            return true;
        }
    }

    public IRoom? Unbind()
    {
        lock (_gate)
        {
            var room = _room;
            _room = null;
            return room;
        }
    }

    public void Detach(IRoom room) => Detach(room.Version, room.Name);

    public void Detach(string version, string name)
    {
        lock (_gate)
        {
            if (_room is not null && _room.Version == version && _room.Name == name)
            {
                _room = null;
            }
        }
    }

    /// <summary>
    /// Whether a room's notice is one this connection has not had: a room that came back on another node sends again
    /// what it had not seen taken. Notices come numbered up within a room's line; 0 is a notice of no line.
    /// </summary>
    public bool IsNew(long line, long number)
    {
        if (number == 0)
        {
            return true;
        }

        lock (_gate)
        {
            if (line == _noticeLine && number <= _lastNotice)
            {
                return false;
            }

            _noticeLine = line;
            _lastNotice = number;
            return true;
        }
    }

    /// <summary>The connection is gone: no room is bound from now on; returns the room it was in.</summary>
    public IRoom? Close()
    {
        lock (_gate)
        {
            _closed = true;
            outbox.Complete();
            return Unbind();
        }
    }
}
