using Rollaroo.Engine;

namespace Rollaroo.Game.Board;

/// <summary>
/// The board's waits and animations at the animation speed of this device: each usual length times the scale, and at
/// Instant (scale 0) a single frame, so that what follows still comes on a frame of its own.
/// </summary>
internal readonly record struct Pace(double Scale)
{
    public static Pace Of(AnimationSpeed speed) => new(AnimationSpeeds.Scale(speed));

    public bool IsInstant => Scale == 0;

    public double Seconds(double usual) => usual * Scale;

    public Wait Wait(double usual) => IsInstant ? Engine.Wait.NextFrame : Engine.Wait.Seconds(usual * Scale);
}
