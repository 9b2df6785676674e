using Rollaroo.Testing;

namespace Rollaroo.Desktop.Tests.Architecture;

/// <summary>
/// The window's namespaces, and those of the room server it hosts, depend on each other one way only. Both are
/// checked here, the one test project that references both without the headless tests taking in a web host.
/// </summary>
public class LayerTests
{
    [Theory]
    [InlineData(typeof(Rollaroo.Desktop.Host.GameHost))]
    [InlineData(typeof(Rollaroo.Server.RoomServer))]
    public void No_namespace_of_the_assembly_depends_on_itself_through_others(Type inAssembly)
    {
        var cycles = NamespaceCycles.In(inAssembly.Assembly.Location);
        Assert.True(cycles.Count == 0, "namespaces in a circle:\n" + string.Join("\n", cycles));
    }
}
