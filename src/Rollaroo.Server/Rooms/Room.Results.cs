using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Results;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// The room's one match and its result (<see cref="MatchTally"/>): it runs from the first setting of the turn key while
/// every place is taken; the devices report the finishing order, and the server counts the wins and losses itself.
/// Results are decided under the room's lock and written after it, in the order they were decided.
/// </summary>
internal sealed partial class Room
{
    private readonly MatchRecording? _recording;
    private readonly MatchTally _match = new();

    // Decided under the lock, not yet handed to the writer; with the members to tell once it is stored (none for a leaver's).
    private readonly List<(IReadOnlyList<SeatResult> Results, int[]? Order, IRoomMember[] Told)> _unwritten = [];

    // The writes handed on so far, one after another.
    private Task _written = Task.CompletedTask;

    public ValueTask ReportResultAsync(IRoomMember member, int[] order)
    {
        Command(() =>
        {
            var seat = Active(member);
            if (_recording is null || _match.MatchId is null || !_match.IsPlayer(seat.JoinNumber))
            {
                throw new RoomFailure(RoomErrors.NoMatch, $"Room '{Name}' has no match of this player's to report.");
            }

            if (!_match.IsOrderOfPlayers(order))
            {
                throw new RoomFailure(RoomErrors.BadArgument, "The order is the join numbers of the match's players, each at most once, the winner first.");
            }

            var (taken, results) = _match.Report(seat.JoinNumber, order);
            if (taken == ReportTaken.Ignored)
            {
                ResultsLog.Dissent(_recording.Log, Name, seat.JoinNumber, string.Join(",", order));
            }

            if (_match.Decided is { } decided && results.Count > 0)
            {
                Decide(results, decided);
            }
        });

        // The caller waits until whatever is to be written by now is stored.
        return ResultsWritten();
    }

    /// <summary>Done once every result decided so far is stored.</summary>
    private ValueTask ResultsWritten()
    {
        lock (_gate)
        {
            return _written.IsCompleted ? ValueTask.CompletedTask : new ValueTask(_written);
        }
    }

    /// <summary>The first setting of the turn key in a full room begins its match. Under the lock.</summary>
    private void StartMatchOnTurn(Dictionary<string, RoomValue> changes)
    {
        if (_recording is null || _match.MatchId is not null || !changes.TryGetValue(_recording.TurnKey, out var turn) || turn.IsNull
            || _seats.Count < Options.MaxPlayers)
        {
            return;
        }

        // The record each connection plays under now (it may have proved it after joining); a held place's as it joined.
        foreach (var seat in _seats.Values.Where(s => s.Member is not null))
        {
            seat.RecordId = seat.Member!.RecordId;
        }

        _match.Start(MatchRecording.NewMatchId(Version, Name), _seats.Values.Select(s => new MatchPlayer(s.JoinNumber, s.RecordId, s.NickName)));
        ResultsLog.MatchRunning(_recording.Log, Name, string.Join(",", _seats.Values.Select(s => $"{s.JoinNumber}:{s.RecordId}")));
    }

    /// <summary>A place is given up for good: a player gone from the running match loses it. Under the lock.</summary>
    private void MatchGone(Seat seat)
    {
        if (_recording is null)
        {
            return;
        }

        var results = _match.Gone(seat.JoinNumber);
        if (results.Count == 0)
        {
            return;
        }

        ResultsLog.LeftRunningMatch(_recording.Log, Name, seat.JoinNumber);
        if (_match.Decided is { } decided && results.Any(r => r.Player.JoinNumber != seat.JoinNumber))
        {
            // The leaver's going made the reports of the others agree.
            Decide(results, decided);
        }
        else
        {
            _unwritten.Add((results, null, []));
        }
    }

    private void Decide(IReadOnlyList<SeatResult> results, int[] order)
    {
        ResultsLog.Agreed(_recording!.Log, Name, string.Join(",", order));
        foreach (var (joinNumber, other) in _match.Dissenters())
        {
            ResultsLog.Dissent(_recording.Log, Name, joinNumber, string.Join(",", other));
        }

        var told = _seats.Values.Where(s => s.Member is not null).Select(s => s.Member!).ToArray();
        _unwritten.Add((results, order, told));
    }

    /// <summary>Hands the results decided so far to the writer, after those handed before. Out of the lock.</summary>
    private void WriteResults()
    {
        if (_recording is not { } recording)
        {
            return;
        }

        lock (_gate)
        {
            if (_unwritten.Count == 0)
            {
                return;
            }

            var matchId = _match.MatchId!;
            foreach (var (results, order, told) in _unwritten)
            {
                var before = _written;
                _written = WriteAsync(before, recording, matchId, results, order, told);
            }

            _unwritten.Clear();
        }
    }

    private async Task WriteAsync(Task before, MatchRecording recording, string matchId, IReadOnlyList<SeatResult> results, int[]? order,
        IRoomMember[] told)
    {
        // Never on the caller's thread: it may hold the room's lock.
        await before.ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
        await recording.Writer.CountAsync(Name, matchId, results);
        if (order is not null)
        {
            var notice = RoomNotice.ResultRecorded(order);
            foreach (var member in told)
            {
                member.Notify(notice);
            }

            _changedOnItsOwn?.Invoke();
        }
    }
}
