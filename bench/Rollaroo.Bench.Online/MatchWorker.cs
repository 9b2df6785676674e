using System.Diagnostics;

namespace Rollaroo.Bench.Online;

/// <summary>
/// A thread that owns some of the run's match slots: it steps every match it holds a frame at a time,
/// as fast as it can, and puts a new match in a slot whose match is over, until the run's time is up.
/// Every device is ticked by this thread alone.
/// </summary>
internal sealed class MatchWorker
{
    /// <summary>Passes over the slots a worker makes at most, whatever the clock says.</summary>
    public const long PassLimit = 1_000_000_000;

    private readonly int _slots;
    private readonly Func<OnlineMatch> _newMatch;
    private readonly Findings _findings;
    private readonly long _deadline;
    private readonly Thread _thread;
    private readonly List<Task> _closing = [];

    public MatchWorker(int index, int slots, Func<OnlineMatch> newMatch, Findings findings, long deadline)
    {
        _slots = slots;
        _newMatch = newMatch;
        _findings = findings;
        _deadline = deadline;
        _thread = new Thread(Run) { IsBackground = true, Name = $"matches {index}" };
    }

    /// <summary>The devices' connections being closed; wait for them before the server goes.</summary>
    public IReadOnlyList<Task> Closing => _closing;

    public long Frames { get; private set; }

    public void Start() => _thread.Start();

    public bool Join(TimeSpan patience) => _thread.Join(patience);

    private void Run()
    {
        var matches = new OnlineMatch?[_slots];
        for (long pass = 0; pass < PassLimit && Stopwatch.GetTimestamp() < _deadline; pass++)
        {
            for (int slot = 0; slot < _slots; slot++)
            {
                var match = matches[slot];
                if (match is null)
                {
                    matches[slot] = match = _newMatch();
                    _findings.MatchStarted();
                }

                bool running;
                try
                {
                    running = match.Step();
                    if (match.Ticked)
                    {
                        Frames++;
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    _findings.MatchTroubled();
                    _findings.Stall($"match {match.Number} (seeds {match.FirstSeed}-{match.FirstSeed + OnlineMatch.Devices - 1}) threw {e}\n{match.Describe()}");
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
