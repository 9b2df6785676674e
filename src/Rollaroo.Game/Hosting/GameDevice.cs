using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Engine.Time;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Hosting;

/// <summary>
/// One running device: a world with the game installed exactly as the app installs it, its
/// services, clock, chance and data folder. The window wraps one; tests and benchmarks make as
/// many as they need, each its own world, and tick, tap and read them.
/// </summary>
public sealed class GameDevice : IAsyncDisposable
{
    public GameDevice(DeviceOptions? options = null)
    {
        options ??= new DeviceOptions();
        World = new World(new WorldOptions
        {
            Frames = options.Frames,
            TimeProvider = options.TimeProvider,
            Random = options.Random ?? new SeededRandom(options.Seed ?? 1),
            LoggerFactory = options.LoggerFactory,
            DataDirectory = options.DataDirectory,
        });
        // Headless defaults first; the host's own platform services replace them.
        Platform = new HeadlessPlatform();
        World.Services.Set<IAppLifetime>(Platform);
        World.Services.Set<IUrlOpener>(Platform);
        World.Services.Set<IScreenCapture>(Platform);
        World.Services.Set<IShareTarget>(Platform);
        World.Services.Set(GameLinks.From(World.Settings));
        options.Services?.Invoke(World.Services);
        RollarooGame.Install(World);
        Dice = World.Services.Get<DiceQueue>()!;
    }

    public World World { get; }

    /// <summary>Notes quits, opened addresses, captures and shares unless the host offered its own.</summary>
    public HeadlessPlatform Platform { get; }

    /// <summary>The device's die: queue values here to fix the coming rolls.</summary>
    public DiceQueue Dice { get; }

    /// <summary>The open match board, if any.</summary>
    public Gameplay? Match => World.Instances.Get<Gameplay>();

    /// <summary>Makes the long-lived services and opens the first screen.</summary>
    public GameDevice Start()
    {
        RollarooGame.Start(World);
        return this;
    }

    /// <summary>One frame, its step from the device's frame source.</summary>
    public void Tick() => World.Tick();

    /// <summary>Ticks frames until at least <paramref name="seconds"/> more of the world's time have passed.</summary>
    public void Run(double seconds)
    {
        double end = World.Time + seconds - 1e-9;
        while (World.Time < end)
        {
            World.Tick();
        }
    }

    /// <summary>Queues a tap at a canvas point for the next frame, as a click does.</summary>
    public void Tap(Vector2 canvasPoint) => World.Input.EnqueueTap(canvasPoint);

    /// <summary>Queues a tap on the centre of an element.</summary>
    public void Tap(Element element) => Tap(element.CanvasPosition);

    public void Key(Key key) => World.Input.EnqueueKey(key);

    public void Type(string text) => World.Input.EnqueueText(text);

    public Element? Find(string path) => World.Find(path);

    /// <summary>Closes the device's connection to the room server, if it has one.</summary>
    public async ValueTask DisposeAsync()
    {
        if (World.Services.Get<IRoomService>() is IAsyncDisposable rooms)
        {
            await rooms.DisposeAsync();
        }
    }
}
