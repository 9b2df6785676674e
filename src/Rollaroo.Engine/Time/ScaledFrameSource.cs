namespace Rollaroo.Engine.Time;

/// <summary>Runs a world's clock <see cref="Factor"/> times as fast as its source: every wait and tween scales with it.</summary>
public sealed class ScaledFrameSource(IFrameSource source, double factor) : IFrameSource
{
    public double Factor { get; } = factor > 0 && double.IsFinite(factor) ? factor : throw new ArgumentOutOfRangeException(nameof(factor));

    /// <summary>Off, steps pass at the source's own pace (a host turns it off where the game must keep real time).</summary>
    public bool Enabled { get; set; } = true;

    public double NextStep() => Enabled ? source.NextStep() * Factor : source.NextStep();
}
