using Rollaroo.Engine;
using Rollaroo.Engine.Time;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Engine;

/// <summary>A bare headless world whose log fails the test on an error, and a component that records what happens to it.</summary>
internal static class TestWorld
{
    public static World Create(string? dataDirectory = null, TestLog? log = null) =>
        new(new WorldOptions { Random = new SeededRandom(1), DataDirectory = dataDirectory, LoggerFactory = log ?? new TestLog() });

    /// <summary>Ticks in fixed steps until at least <paramref name="seconds"/> more have passed.</summary>
    public static void Run(this World world, double seconds, double step = 1 / 30.0)
    {
        double end = world.Time + seconds - 1e-9;
        while (world.Time < end)
        {
            world.Tick(step);
        }
    }
}

internal sealed class Probe : Component
{
    public List<string> Calls { get; } = [];

    public Action<Probe>? OnUpdate { get; set; }

    protected override void Awake() => Calls.Add("Awake");

    protected override void OnEnable() => Calls.Add("OnEnable");

    protected override void Start() => Calls.Add("Start");

    protected override void Update()
    {
        Calls.Add("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Calls.Add("OnDisable");

    protected override void OnDestroy() => Calls.Add("OnDestroy");
}
