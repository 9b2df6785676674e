using System.Numerics;

namespace Rollaroo.Engine;

/// <summary>
/// A change of an element's position, scale or opacity from one value to another between two
/// absolute world times. Its state is a function of time, so <see cref="Evaluate"/> answers for any moment.
/// </summary>
public sealed class Tween
{
    internal Tween(Element target, TweenProperty property, Vector2 from, Vector2 to, double startTime, double duration, Ease ease)
    {
        Target = target;
        Property = property;
        From = from;
        To = to;
        StartTime = startTime;
        Duration = duration;
        Ease = ease;
    }

    public Element Target { get; }

    public TweenProperty Property { get; }

    public Vector2 From { get; }

    public Vector2 To { get; }

    public double StartTime { get; }

    public double Duration { get; }

    public double EndTime => StartTime + Duration;

    public Ease Ease { get; }

    /// <summary>Goes there and back for ever instead of ending.</summary>
    public bool PingPong { get; private set; }

    public bool IsActive { get; private set; } = true;

    public event Action? Completed;

    public Tween SetPingPong()
    {
        PingPong = true;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        Completed += action;
        return this;
    }

    public void Kill() => IsActive = false;

    /// <summary>The value at an absolute world time (an opacity in its X).</summary>
    public Vector2 Evaluate(double time)
    {
        double elapsed = Math.Max(0, time - StartTime);
        double progress;
        if (Duration <= 0)
        {
            progress = 1;
        }
        else if (PingPong)
        {
            double legs = elapsed / Duration;
            double leg = Math.Floor(legs);
            double within = legs - leg;
            progress = ((long)leg % 2 == 0) ? within : 1 - within;
        }
        else
        {
            progress = Math.Min(1, elapsed / Duration);
        }

        float eased = (float)Easing.Apply(Ease, progress);
        return From + (To - From) * eased;
    }

    /// <summary>Applies the tween at the given time; true once it has finished. The caller runs <see cref="Completed"/>.</summary>
    internal bool Apply(double time)
    {
        if (PingPong || time + 1e-9 < EndTime)
        {
            Set(Evaluate(time));
            return false;
        }

        Set(To);
        IsActive = false;
        return true;
    }

    internal void RaiseCompleted() => Completed?.Invoke();

    private void Set(Vector2 value)
    {
        switch (Property)
        {
            case TweenProperty.Position:
                Target.Position = value;
                break;
            case TweenProperty.Scale:
                Target.Scale = value;
                break;
            default:
                Target.Opacity = Math.Clamp(value.X, 0f, 1f);
                break;
        }
    }
}
