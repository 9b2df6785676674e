namespace Rollaroo.Engine;

public enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
    Until,
}

/// <summary>What a timed routine waits for before it goes on.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, Func<bool>? condition)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
    }

    public WaitKind Kind { get; }

    public double Duration { get; }

    public Func<bool>? Condition { get; }

    /// <summary>Resume on the first frame whose time is at or after now + seconds.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null);

    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);

    /// <summary>Resume at the end of this frame, after every Update, routine and tween.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);

    /// <summary>Resume on the first later frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
}
