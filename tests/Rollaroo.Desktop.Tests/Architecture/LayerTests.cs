using Rollaroo.Testing;

namespace Rollaroo.Desktop.Tests.Architecture;

/// <summary>
/// The window's namespaces, and those of the room server built beside it, depend on each other one way only. Both are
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

    [Fact]
    public void The_window_never_hosts_the_server_its_assembly_uses_neither_the_server_nor_a_web_host()
    {
        var references = typeof(Rollaroo.Desktop.Host.GameHost).Assembly.GetReferencedAssemblies().Select(name => name.Name ?? "").ToList();

        Assert.DoesNotContain(references, name => name == "Rollaroo.Server" || name.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
    }
}
