/*
 * Measures elapsed seconds from a timestamp taken at construction, and reads local wall time
 * afresh on every call.
 */
namespace Rollaroo.Engine.Time;

/// <summary>The machine's clock, read through <see cref="TimeProvider.System"/>.</summary>
public sealed class RealClock : IClock
{
    private readonly TimeProvider _provider;
    private readonly long _origin;

    public RealClock(TimeProvider? provider = null)
    {
        _provider = provider ?? TimeProvider.System;
        _origin = _provider.GetTimestamp();
    }

    /// <summary>
    /// Built on timestamps, so setting the system's wall clock doesn't move it.
    /// </summary>
    public double Seconds => _provider.GetElapsedTime(_origin).TotalSeconds;

    public DateTimeOffset Now => _provider.GetLocalNow();
}
