namespace Rollaroo.Engine.Time;

/// <summary>The world's source of time: a monotonic seconds counter for frame pacing and the local wall time.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since some fixed point; only differences matter.</summary>
    double Seconds { get; }

    /// <summary>The local date and time, with its offset.</summary>
    DateTimeOffset Now { get; }
}
