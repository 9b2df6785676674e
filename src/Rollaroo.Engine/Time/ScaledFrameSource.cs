namespace Rollaroo.Engine.Time;

/// <summary>Runs a world's clock <see cref="Factor"/> times as fast as its source: every wait and tween scales with it.</summary>
public sealed class ScaledFrameSource(IFrameSource source, double factor) : IFrameSource
{
    public double Factor { get; } = factor > 0 && double.IsFinite(factor) ? factor : throw new ArgumentOutOfRangeException(nameof(factor));

    public double NextStep() => source.NextStep() * Factor;
}
