using System.Collections.Concurrent;

namespace Rollaroo.Bench.Online;

/// <summary>What every match of a run reports, gathered from all the worker threads.</summary>
internal sealed class Findings
{
    private long _started;
    private long _completed;
    private long _desynchronised;
    private long _stalled;
    private long _mixedRooms;
    private long _resultsDisagree;
    private long _rollsNotEverywhere;
    private long _deviceErrors;
    private long _troubled;

    /// <summary>Press of the die on the device in turn until every device of the room applied it (wall clock).</summary>
    public LatencyHistogram RollLatency { get; } = new();

    /// <summary>The first lines of each problem, for the report.</summary>
    public ConcurrentQueue<string> Notes { get; } = new();

    /// <summary>Matches with a desync or a stall (or both): each counted once.</summary>
    public long Troubled => Interlocked.Read(ref _troubled);

    public void MatchTroubled() => Interlocked.Increment(ref _troubled);

    public long Started => Interlocked.Read(ref _started);

    public long Completed => Interlocked.Read(ref _completed);

    public long Desynchronised => Interlocked.Read(ref _desynchronised);

    public long Stalled => Interlocked.Read(ref _stalled);

    public long MixedRooms => Interlocked.Read(ref _mixedRooms);

    public long ResultsDisagree => Interlocked.Read(ref _resultsDisagree);

    public long RollsNotEverywhere => Interlocked.Read(ref _rollsNotEverywhere);

    public long DeviceErrors => Interlocked.Read(ref _deviceErrors);

    /// <summary>Devices whose player ran out of time three times and was taken out of the match, as every device agreed.</summary>
    public long TimedOut => Interlocked.Read(ref _timedOut);

    public void DeviceTimedOut() => Interlocked.Increment(ref _timedOut);

    private long _timedOut;

    /// <summary>Connections cut by a run with cuts, devices back in their seats after one, and devices that lost their seat.</summary>
    public long Cuts => Interlocked.Read(ref _cuts);

    public long Rejoins => Interlocked.Read(ref _rejoins);

    public long SeatsLost => Interlocked.Read(ref _seatsLost);

    private long _cuts;
    private long _rejoins;
    private long _seatsLost;

    public void CutMade() => Interlocked.Increment(ref _cuts);

    public void Rejoined() => Interlocked.Increment(ref _rejoins);

    public void SeatLost(string note)
    {
        Interlocked.Increment(ref _seatsLost);
        Note(note);
    }

    /// <summary>The longest any match went without a new turn, on the devices' clocks and where; and on the wall clock and where.</summary>
    public (TimeSpan Play, string PlayWhere, TimeSpan Wall, string WallWhere) LongestTurnGap
    {
        get
        {
            lock (_gapLock)
            {
                return (_longestPlay, _longestPlayWhere, _longestWall, _longestWallWhere);
            }
        }
    }

    private readonly Lock _gapLock = new();
    private TimeSpan _longestPlay;
    private TimeSpan _longestWall;
    private string _longestPlayWhere = "";
    private string _longestWallWhere = "";

    public void TurnGap(TimeSpan play, TimeSpan wall, string where)
    {
        lock (_gapLock)
        {
            if (play > _longestPlay)
            {
                (_longestPlay, _longestPlayWhere) = (play, where);
            }

            if (wall > _longestWall)
            {
                (_longestWall, _longestWallWhere) = (wall, where);
            }
        }
    }

    public void MatchStarted() => Interlocked.Increment(ref _started);

    public void MatchCompleted() => Interlocked.Increment(ref _completed);

    public void Desync(string note)
    {
        Interlocked.Increment(ref _desynchronised);
        Note(note);
    }

    public void Stall(string note)
    {
        Interlocked.Increment(ref _stalled);
        Note(note);
    }

    public void MixedRoom(string note)
    {
        Interlocked.Increment(ref _mixedRooms);
        Note(note);
    }

    public void ResultDisagrees(string note)
    {
        Interlocked.Increment(ref _resultsDisagree);
        Note(note);
    }

    public void RollNotEverywhere(int count, string note)
    {
        Interlocked.Add(ref _rollsNotEverywhere, count);
        Note(note);
    }

    public void DeviceLoggedErrors(int count) => Interlocked.Add(ref _deviceErrors, count);

    private void Note(string note)
    {
        // Enough to read; a run that goes badly wrong does not fill the screen.
        if (Notes.Count < 40)
        {
            Notes.Enqueue(note);
        }
    }
}
