using System.Diagnostics;

namespace Rollaroo.Bench.Online;

/// <summary>
/// A thread that owns some of the run's match slots: it steps every match it holds a frame at a time,
/// as fast as it can, and puts a new match in a slot whose match is over, until the run's time is up
/// or there are no more matches to play. Every device is ticked by this thread alone.
/// </summary>
internal sealed class MatchWorker
{
    /// <summary>Passes over the slots a worker makes at most, whatever the clock says.</summary>
    public const long PassLimit = 1_000_000_000;

    private readonly int _slots;
    private readonly Func<OnlineMatch?> _newMatch;
    private readonly Findings _findings;
    private readonly long _deadline;
    private readonly Thread _thread;
    private readonly List<Task> _closing = [];

    /// <param name="newMatch">The next match to play, or null when the run has no more.</param>
    public MatchWorker(int index, int slots, Func<OnlineMatch?> newMatch, Findings findings, long deadline)
    {
        _slots = slots;
        _newMatch = newMatch;
        _findings = findings;
        _deadline = deadline;
        _thread = new Thread(Run) { IsBackground = true, Name = $"matches {index}" };
    }

    /// <summary>The devices' connections being closed; wait for them before the server goes.</summary>
    public IReadOnlyList<Task> Closing => _closing;

    /// <summary>Frames ticked, over all the devices.</summary>
    public long Frames { get; private set; }

    public void Start() => _thread.Start();

    public bool Join(TimeSpan patience) => _thread.Join(patience);

    private void Run()
    {
        var matches = new OnlineMatch?[_slots];
        bool more = true;
        for (long pass = 0; pass < PassLimit && Stopwatch.GetTimestamp() < _deadline && (more || matches.Any(m => m is not null)); pass++)
        {
            for (int slot = 0; slot < _slots; slot++)
            {
                var match = matches[slot];
                if (match is null && more)
                {
                    matches[slot] = match = _newMatch();
                    more = match is not null;
                    if (match is not null)
                    {
                        _findings.MatchStarted();
                    }
                }

                if (match is null)
                {
                    continue;
                }

                bool running;
                try
                {
                    running = match.Step();
                    if (match.Ticked)
                    {
                        Frames += match.Seats;
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    _findings.MatchTroubled();
                    _findings.Stall($"match {match.Number} (seeds {match.FirstSeed}-{match.LastSeed}) threw {e}\n{match.Describe()}");
                    running = false;
                }

                if (!running)
                {
                    if (match.Completed && Stopwatch.GetTimestamp() < _deadline)
                    {
                        _findings.MatchCompleted();
                    }

                    _closing.AddRange(match.Close());
                    matches[slot] = null;
                }
            }
        }

        // Time is up: the matches still running are left where they are.
        foreach (var match in matches)
        {
            if (match is not null)
            {
                _closing.AddRange(match.Close());
            }
        }
    }
}
