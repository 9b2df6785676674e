namespace Rollaroo.Engine.Time;

/// <summary>How much time the world's next frame covers: real time in the app, a fixed step headless.</summary>
public interface IFrameSource
{
    /// <summary>The seconds the coming frame moves the world's clock on.</summary>
    double NextStep();
}
