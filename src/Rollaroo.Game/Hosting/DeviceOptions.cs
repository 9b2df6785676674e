using Microsoft.Extensions.Logging;
using Rollaroo.Engine;
using Rollaroo.Engine.Time;

namespace Rollaroo.Game.Hosting;

/// <summary>What one device is made with; anything left out gets the headless default.</summary>
public sealed class DeviceOptions
{
    /// <summary>Seeds the device's chance; ignored when <see cref="Random"/> is given. Without either, a fixed seed of 1.</summary>
    public int? Seed { get; init; }

    public IRandomSource? Random { get; init; }

    /// <summary>The wall clock; the system's when not given.</summary>
    public TimeProvider? TimeProvider { get; init; }

    /// <summary>The frames' steps; a fixed 1/30 s when not given.</summary>
    public IFrameSource? Frames { get; init; }

    /// <summary>Where settings and every other file go; null keeps them in memory.</summary>
    public string? DataDirectory { get; init; }

    public ILoggerFactory? LoggerFactory { get; init; }

    /// <summary>Platform services the host offers (audio, and later the network and sharing), set before the game starts.</summary>
    public Action<ServiceRegistry>? Services { get; init; }
}
