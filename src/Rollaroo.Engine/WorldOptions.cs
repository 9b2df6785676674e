using Microsoft.Extensions.Logging;
using Rollaroo.Engine.Time;

namespace Rollaroo.Engine;

/// <summary>What a world is given: its frames, its wall clock, its chance, its log and its data folder.</summary>
public sealed class WorldOptions
{
    /// <summary>How far each frame moves the world's clock; a fixed step when not given.</summary>
    public IFrameSource? Frames { get; init; }

    /// <summary>Calendar dates and wall-clock instants; the system's clock when not given.</summary>
    public TimeProvider? TimeProvider { get; init; }

    public IRandomSource? Random { get; init; }

    public ILoggerFactory? LoggerFactory { get; init; }

    public string? DataDirectory { get; init; }
}
