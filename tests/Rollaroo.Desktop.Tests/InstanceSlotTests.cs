using Microsoft.Extensions.Logging.Abstractions;
using Rollaroo.Desktop.Host;

namespace Rollaroo.Tests.Desktop;

/// <summary>Two windows on one data folder are two players: each holds its own number while it runs.</summary>
public sealed class InstanceSlotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rollaroo-instances-").FullName;

    [Fact]
    public void Each_window_takes_the_lowest_number_no_running_window_holds()
    {
        var first = InstanceSlot.Take(_folder, NullLogger.Instance);
        using var second = InstanceSlot.Take(_folder, NullLogger.Instance);
        Assert.Equal([1, 2], [first.Instance.Number, second.Instance.Number]);

        first.Dispose();
        using var third = InstanceSlot.Take(_folder, NullLogger.Instance);
        using var fourth = InstanceSlot.Take(_folder, NullLogger.Instance);

        Assert.Equal([1, 3], [third.Instance.Number, fourth.Instance.Number]);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
