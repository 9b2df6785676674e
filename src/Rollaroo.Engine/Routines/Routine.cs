
namespace Rollaroo.Engine;

/// <summary>A running timed routine; the handle that stops it.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    internal Wait Current { get; set; }

    /// <summary>Absolute world time at which a seconds-wait is due.</summary>
    internal double DueTime { get; set; }

    internal long FrameSet { get; set; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Body.Dispose();
    }

    internal void Finish() => IsRunning = false;
}
