using Microsoft.Extensions.Logging;
using Rollaroo.Engine.Time;

namespace Rollaroo.Engine;

/// <summary>What a world is given: its clock, its chance, its log and its data folder.</summary>
public sealed class WorldOptions
{
    public IClock? Clock { get; init; }

    public IRandomSource? Random { get; init; }

    public ILoggerFactory? LoggerFactory { get; init; }

    public string? DataDirectory { get; init; }
}
