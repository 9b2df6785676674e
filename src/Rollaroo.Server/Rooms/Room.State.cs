using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>The room as stored state (<see cref="RoomState"/>), and a room made again from it.</summary>
internal sealed partial class Room
{
    /// <summary>What the room knows now; a member is kept by its address (a connection the room cannot address is not kept).</summary>
    public RoomState Export()
    {
        lock (_gate)
        {
            return new RoomState
            {
                IsOpen = !_isClosed,
                Options = Options,
                DiceSeed = _dice.Seed,
                Draws = _dice.Draws,
                DiceRevealed = _dice.IsRevealed,
                DiceAsked = [.. _dice.Asked],
                NextJoinNumber = _nextJoinNumber,
                Master = _master,
                CloseAt = _closeAt,
                Properties = new Dictionary<string, RoomValue>(_properties, StringComparer.Ordinal),
                Cache = [.. _cache],
                Seats = [.. _seats.Values.Select(seat => new SeatState
                {
                    JoinNumber = seat.JoinNumber,
                    UserId = seat.UserId,
                    NickName = seat.NickName,
                    Member = (seat.Member as RemoteMember)?.Address,
                    ReleaseAt = seat.ReleaseAt,
                    RecordId = seat.RecordId,
                    Properties = new Dictionary<string, RoomValue>(seat.Properties, StringComparer.Ordinal),
                })],
                Match = _match.Export(),
            };
        }
    }

    /// <summary>
    /// Takes back a stored room into this new one. A member <paramref name="reattach"/> gives no connection for (its node
    /// is gone) has its place held from now, as after a drop, and the others are told so.
    /// </summary>
    public void Restore(RoomState state, Func<MemberAddress, IRoomMember?> reattach)
    {
        try
        {
            lock (_gate)
            {
                var now = _time.GetUtcNow();
                _dice.Restore(state.Draws, state.DiceRevealed, state.DiceAsked);
                _nextJoinNumber = state.NextJoinNumber;
                _master = state.Master;
                _closeAt = state.CloseAt;
                _properties.Clear();
                PropertyTable.Apply(_properties, state.Properties);
                _cache.AddRange(state.Cache);
                _match.Restore(state.Match);
                List<Seat> dropped = [];
                foreach (var stored in state.Seats)
                {
                    var member = stored.Member is { } address ? reattach(address) : null;
                    var seat = new Seat(stored.JoinNumber, stored.UserId, stored.NickName, member!) { RecordId = stored.RecordId, ReleaseAt = stored.ReleaseAt };
                    PropertyTable.Apply(seat.Properties, stored.Properties);
                    if (member is null && stored.Member is not null && Options.PlayerTtlMs > 0)
                    {
                        seat.ReleaseAt = now.AddMilliseconds(Options.PlayerTtlMs);
                        dropped.Add(seat);
                    }

                    _seats.Add(seat.JoinNumber, seat);
                    Keep(StoredBytes.Of(seat.Properties));
                }

                _seatCount = _seats.Count;
                // The server's own keys (the seed and its hash) count against no store, as when they were set.
                foreach (var (key, value) in _properties)
                {
                    if (key != DiceNames.SeedHashKey && key != DiceNames.SeedKey)
                    {
                        Keep(StoredBytes.Of(key, value));
                    }
                }

                foreach (var roomEvent in _cache)
                {
                    Keep(StoredBytes.Of(roomEvent));
                }

                foreach (var seat in dropped)
                {
                    NotifyOthers(seat, RoomNotice.PlayerActivityChanged(seat.JoinNumber, isInactive: true));
                }

                UpdateMaster(null);
                if (_closeAt is null && !_seats.Values.Any(s => s.IsActive))
                {
                    _closeAt = now.AddMilliseconds(Options.EmptyRoomTtlMs);
                }

                _nextDeadline = NextDeadline();
                Expire(now);
                Reschedule(now);
            }
        }
        finally
        {
            ReportClose();
        }
    }
}
