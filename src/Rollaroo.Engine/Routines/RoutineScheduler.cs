
namespace Rollaroo.Engine;

/// <summary>Resumes timed routines when their waits are over. Due times are absolute world times.</summary>
public sealed class RoutineScheduler
{
    // Frame times are sums of floating-point steps; a wait of 0.12 s must not miss the frame at 0.12 s.
    private const double Tolerance = 1e-9;

    private readonly World _world;
    private readonly List<Routine> _routines = [];

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        _world.CheckThread();
        var routine = new Routine(owner, body);
        // The caller still gets a handle, already ended; its body is never stepped.
        if (owner.IsDestroyed || !owner.Element.ActiveInHierarchy)
        {
            EngineLog.RoutineOnInactive(_world.Log, owner.GetType().Name, owner.Element.Path);
            routine.Finish();
            return routine;
        }

        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var routine in _routines)
        {
            if (routine.Owner == owner && routine.IsRunning)
            {
                routine.Stop();
            }
        }
    }

    /// <summary>Resumes every routine whose wait (other than end of frame) is over.</summary>
    internal void RunDue() => Run(endOfFrame: false);

    internal void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        // Bodies may call Start during the pass, so the count is fixed first: appended routines
        // wait for a later pass, and indexing tolerates the growth.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning && IsDue(routine, endOfFrame))
            {
                Advance(routine);
            }
        }

        if (endOfFrame)
        {
            _routines.RemoveAll(r => !r.IsRunning);
        }
    }

    private bool IsDue(Routine routine, bool endOfFrame)
    {
        var wait = routine.Current;
        if (wait.Kind == WaitKind.EndOfFrame)
        {
            return endOfFrame;
        }

        // A wait set this frame is not due before the next one, so even Seconds(0) skips a frame.
        if (endOfFrame || routine.FrameSet >= _world.Frame)
        {
            return false;
        }

        return wait.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => _world.Time + Tolerance >= routine.DueTime,
            WaitKind.Until => wait.Condition!(),
            _ => false,
        };
    }

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception ex)
        {
            EngineLog.RoutineFailed(_world.Log, ex, routine.Owner.GetType().Name, routine.Owner.Element.Path);
            more = false;
        }

        // A body can end its own routine while it runs; its yielded wait is then ignored.
        if (!more || !routine.IsRunning)
        {
            routine.Finish();
            return;
        }

        var wait = routine.Body.Current;
        routine.Current = wait;
        routine.FrameSet = _world.Frame;
        // Counted from the resuming frame's time: Seconds(0.5) yielded at 2.0 is due at 2.5. Other
        // kinds ignore this value.
        routine.DueTime = _world.Time + wait.Duration;
    }
}
