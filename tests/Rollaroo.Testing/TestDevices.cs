using Microsoft.Extensions.Time.Testing;
using Rollaroo.Engine.Time;
using Rollaroo.Game.Hosting;

namespace Rollaroo.Testing;

/// <summary>Devices as tests make them: a fixed frame step that also moves a fake wall clock, and a log that fails on errors.</summary>
public static class TestDevices
{
    public const double Frame = FixedStepSource.DefaultStep;

    /// <summary>Noon, 1 January 2026, UTC: the calendar every test device starts on.</summary>
    public static readonly DateTimeOffset Epoch = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public static GameDevice Create(int seed = 1, string? dataDirectory = null, TestLog? log = null, FakeTimeProvider? time = null)
    {
        time ??= new FakeTimeProvider(Epoch);
        return new GameDevice(new DeviceOptions
        {
            Seed = seed,
            TimeProvider = time,
            Frames = new FixedStepSource(Frame, time.Advance),
            DataDirectory = dataDirectory,
            LoggerFactory = log ?? new TestLog(),
        });
    }
}
