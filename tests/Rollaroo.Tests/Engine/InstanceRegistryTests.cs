using Rollaroo.Engine;
using Rollaroo.Engine.Elements;

namespace Rollaroo.Tests.Engine;

public class InstanceRegistryTests
{
    private sealed class Service : Component
    {
        public static Service? Instance => World.Current.Instances.Get<Service>();

        protected override void Start() => World.Instances.Register(this);
    }

    [Fact]
    public void The_first_live_instance_registers_and_a_destroyed_one_counts_as_empty()
    {
        var world = TestWorld.Create();
        var first = world.CreateElement("first").AddComponent<Service>();
        var second = world.CreateElement("second").AddComponent<Service>();
        world.Tick(0.01);
        Assert.Same(first, Service.Instance);

        first.Element.Destroy();
        Assert.Same(first, Service.Instance); // destruction waits for the end of the frame
        world.Tick(0.01);
        Assert.Null(Service.Instance);

        var third = world.CreateElement("third").AddComponent<Service>();
        world.Tick(0.01);
        Assert.Same(third, Service.Instance);
        Assert.NotSame(second, Service.Instance);
    }

    [Fact]
    public void Worlds_never_see_each_others_instances()
    {
        var deviceA = TestWorld.Create();
        var serviceA = deviceA.CreateElement("service").AddComponent<Service>();
        var deviceB = TestWorld.Create();
        var serviceB = deviceB.CreateElement("service").AddComponent<Service>();

        deviceA.Tick(0.01);
        Assert.Same(serviceA, Service.Instance);
        deviceB.Tick(0.01);
        Assert.Same(serviceB, Service.Instance);
        deviceA.MakeCurrent();
        Assert.Same(serviceA, Service.Instance);
        Assert.Same(serviceB, deviceB.Instances.Get<Service>());
    }
}
