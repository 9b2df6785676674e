using Rollaroo.Testing;

namespace Rollaroo.Tests.Architecture;

/// <summary>Namespaces depend on each other one way only. The game still has circles to break; each joins here once it is free of them.</summary>
public class LayerTests
{
    [Theory]
    [InlineData(typeof(Rollaroo.Rooms.RoomClient))]
    [InlineData(typeof(Rollaroo.Engine.World))]
    [InlineData(typeof(Rollaroo.Game.Match.Match))]
    public void No_namespace_of_the_assembly_depends_on_itself_through_others(Type inAssembly)
    {
        var cycles = NamespaceCycles.In(inAssembly.Assembly.Location);
        Assert.True(cycles.Count == 0, "namespaces in a circle:\n" + string.Join("\n", cycles));
    }

    [Theory]
    [InlineData("Ring", "Chain")]
    [InlineData("Awaiting", "Awaited")]
    public void A_circle_of_namespaces_is_found_and_told_with_a_reference_for_each_arrow(string one, string other)
    {
        var cycles = NamespaceCycles.In(typeof(LayerTests).Assembly.Location);
        var circle = Assert.Single(cycles, c => c.Contains($"CircleFixture.{one} -> ", StringComparison.Ordinal));
        Assert.Contains($"CircleFixture.{one} -> Rollaroo.Tests.Architecture.CircleFixture.{other} (", circle, StringComparison.Ordinal);
        Assert.Contains($"CircleFixture.{other} -> Rollaroo.Tests.Architecture.CircleFixture.{one} (", circle, StringComparison.Ordinal);
    }
}
