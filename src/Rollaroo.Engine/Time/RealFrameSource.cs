namespace Rollaroo.Engine.Time;

/// <summary>
/// The real time since the previous frame, read from a time provider's timestamps. A stall (a
/// dragged window, a debugger) counts as at most <see cref="LongestStep"/>, so the game never jumps.
/// </summary>
public sealed class RealFrameSource(TimeProvider time) : IFrameSource
{
    public const double LongestStep = 0.1;

    private long _last = time.GetTimestamp();

    public double NextStep()
    {
        long now = time.GetTimestamp();
        double step = time.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        return Math.Clamp(step, 0, LongestStep);
    }
}
