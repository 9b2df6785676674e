using System.Numerics;
using Rollaroo.Engine.Elements;

namespace Rollaroo.Engine.Tweens;

/// <summary>
/// A move of an element's anchored position from one point to another between two absolute world times.
/// Its state is a function of time, so <see cref="Evaluate"/> answers for any moment.
/// </summary>
public sealed class Tween
{
    internal Tween(Element target, Vector2 from, Vector2 to, double startTime, double duration, Ease ease)
    {
        Target = target;
        From = from;
        To = to;
        StartTime = startTime;
        Duration = duration;
        Ease = ease;
    }

    public Element Target { get; }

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

    /// <summary>The position at an absolute world time.</summary>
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

    /// <summary>Applies the tween at the given time; true once it has finished.</summary>
    internal bool Apply(double time)
    {
        Target.Position = Evaluate(time);
        if (PingPong || time + 1e-9 < EndTime)
        {
            return false;
        }

        Target.Position = To;
        IsActive = false;
        Completed?.Invoke();
        return true;
    }
}
