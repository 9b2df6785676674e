namespace Rollaroo.Engine.Time;

/// <summary>A clock that moves only when told to; every value can be set.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTimeOffset? start = null)
    {
        Now = start ?? new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    }

    public double Seconds { get; set; }

    public DateTimeOffset Now { get; set; }

    public void Advance(double seconds)
    {
        Seconds += seconds;
        Now = Now.AddSeconds(seconds);
    }
}
