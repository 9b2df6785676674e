using Rollaroo.Engine;

namespace Rollaroo.Tests.Engine;

public class InstanceRegistryTests
{
    private sealed class Service : Component
    {
        /// <summary>
        /// Goes through `World.Current`, so it has an answer only while a world is ticking; outside
        /// a tick it throws, as the last assertion below shows.
        /// </summary>
        public static Service? Instance => World.Current.Instances.Get<Service>();

        protected override void Start() => World.Instances.Register(this);
    }

    /// <summary>Reads the static accessor from inside its world's tick, as game code would.</summary>
    private sealed class Reader : Component
    {
        public Service? Seen { get; private set; }

        protected override void Update() => Seen = Service.Instance;
    }

    [Fact]
    public void The_first_live_instance_registers_and_a_destroyed_one_counts_as_empty()
    {
        var world = TestWorld.Create();
        var first = world.CreateElement("first").AddComponent<Service>();
        var second = world.CreateElement("second").AddComponent<Service>();
        world.Tick(0.01);
        Assert.Same(first, world.Instances.Get<Service>());

        first.Element.Destroy();
        Assert.Same(first, world.Instances.Get<Service>()); // destruction waits for the end of the frame
        world.Tick(0.01);
        // `second` is still alive, but its one attempt to register came while `first` held the
        // place. It does not move up when the place falls empty; only a new registration, such as
        // that of `third`, fills it.
        Assert.Null(world.Instances.Get<Service>());

        var third = world.CreateElement("third").AddComponent<Service>();
        world.Tick(0.01);
        Assert.Same(third, world.Instances.Get<Service>());
        Assert.NotSame(second, world.Instances.Get<Service>());
    }

    [Fact]
    public void The_static_accessor_reads_the_world_being_ticked_whichever_was_made_last()
    {
        var deviceA = TestWorld.Create();
        var serviceA = deviceA.CreateElement("service").AddComponent<Service>();
        var readerA = deviceA.CreateElement("reader").AddComponent<Reader>();
        var deviceB = TestWorld.Create();
        var serviceB = deviceB.CreateElement("service").AddComponent<Service>();
        var readerB = deviceB.CreateElement("reader").AddComponent<Reader>();

        // The worlds take turns, so an accessor tied to the world made last would hand `serviceB`
        // to `readerA`.
        for (int frame = 0; frame < 3; frame++)
        {
            deviceA.Tick(0.01);
            deviceB.Tick(0.01);
        }

        Assert.Same(serviceA, readerA.Seen);
        Assert.Same(serviceB, readerB.Seen);
        Assert.Null(World.Ticking);
        Assert.Throws<InvalidOperationException>(() => Service.Instance);
    }
}
