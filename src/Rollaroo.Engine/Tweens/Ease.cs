namespace Rollaroo.Engine;

public enum Ease
{
    Linear,
    OutBack,
}

public static class Easing
{
    private const double Overshoot = 1.70158;

    /// <summary>
    /// OutBack passes the target, then settles: 0.5 gives about 1.09, 1 gives 1.
    /// </summary>
    public static double Apply(Ease ease, double t) => ease switch
    {
        Ease.OutBack => 1 + (Overshoot + 1) * Math.Pow(t - 1, 3) + Overshoot * Math.Pow(t - 1, 2),
        _ => t,
    };
}
