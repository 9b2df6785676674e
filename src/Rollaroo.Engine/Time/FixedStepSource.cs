namespace Rollaroo.Engine.Time;

/// <summary>
/// The same step every frame, for headless worlds. With <paramref name="alsoAdvance"/> each step
/// also moves a wall clock on (a fake time provider in tests), so the match and the calendar go
/// together when the world ticks.
/// </summary>
public sealed class FixedStepSource(double step = FixedStepSource.DefaultStep, Action<TimeSpan>? alsoAdvance = null) : IFrameSource
{
    public const double DefaultStep = 1 / 30.0;

    public double Step { get; } = step > 0 && double.IsFinite(step) ? step : throw new ArgumentOutOfRangeException(nameof(step));

    public double NextStep()
    {
        alsoAdvance?.Invoke(TimeSpan.FromSeconds(Step));
        return Step;
    }
}
