using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Rollaroo.Engine.Elements;
using Rollaroo.Engine.Input;
using Rollaroo.Engine.Resources;
using Rollaroo.Engine.Routines;
using Rollaroo.Engine.Scenes;
using Rollaroo.Engine.Storage;
using Rollaroo.Engine.Time;
using Rollaroo.Engine.Tweens;

namespace Rollaroo.Engine;

/// <summary>Everything one running device owns. The world moves only through <see cref="Tick"/>.</summary>
public sealed class World
{
    [ThreadStatic]
    private static World? _current;

    private readonly List<Element> _roots = [];
    private readonly ConcurrentQueue<Action> _posted = new();

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = options.Clock ?? new ManualClock();
        Random = options.Random ?? new SeededRandom(0);
        LoggerFactory = options.LoggerFactory ?? NullLoggerFactory.Instance;
        Log = LoggerFactory.CreateLogger("Rollaroo");
        DataDirectory = options.DataDirectory;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenSystem(this);
        Scenes = new SceneManager(this);
        Input = new InputRouter(this);
        Settings = new Settings(DataDirectory, Log, () => Clock.Now, NewDeviceId);
        MakeCurrent();
    }

    /// <summary>The world being ticked on this thread (the last one made current).</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is current on this thread.");

    public static bool HasCurrent => _current is not null;

    public IClock Clock { get; }

    public IRandomSource Random { get; }

    public ILoggerFactory LoggerFactory { get; }

    public ILogger Log { get; }

    /// <summary>The folder for every file the game writes; null keeps everything in memory.</summary>
    public string? DataDirectory { get; }

    /// <summary>Seconds of game time: the sum of every tick's step.</summary>
    public double Time { get; private set; }

    public double DeltaTime { get; private set; }

    public long Frame { get; private set; }

    public InstanceRegistry Instances { get; } = new();

    public RoutineScheduler Routines { get; }

    public TweenSystem Tweens { get; }

    public SceneManager Scenes { get; }

    public InputRouter Input { get; }

    public Settings Settings { get; }

    public ResourceCatalog Resources { get; } = new();

    /// <summary>Platform services the host provides.</summary>
    public ServiceRegistry Services { get; } = new();

    public IReadOnlyList<Element> Roots => _roots;

    internal Lifecycle Lifecycle { get; }

    public int ComponentCount => Lifecycle.ComponentCount;

    public void MakeCurrent() => _current = this;

    /// <summary>Makes a new element under <paramref name="parent"/>, or a root of the current scene.</summary>
    public Element CreateElement(string name, Element? parent = null)
    {
        var element = new Element(this, name);
        if (parent is null)
        {
            AddRoot(element);
        }
        else
        {
            element.SetParent(parent);
        }

        return element;
    }

    /// <summary>The first root with that name, or the element a path from it names ("Canvas/Gameplay").</summary>
    public Element? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name == rootName && !root.IsDestroyed)
            {
                return slash < 0 ? root : root.Find(path[(slash + 1)..]);
            }
        }

        return null;
    }

    public void Destroy(Element element) => Lifecycle.QueueDestroy(element);

    /// <summary>Queues work from any thread to run on the next frame, before input.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>
    /// One frame: posted callbacks, scene loading, input, Start and Update, due routines, tweens,
    /// then end of frame (end-of-frame waits, then destruction of what was destroyed this frame).
    /// </summary>
    public void Tick(double deltaSeconds)
    {
        MakeCurrent();
        Frame++;
        DeltaTime = deltaSeconds;
        Time += deltaSeconds;

        while (_posted.TryDequeue(out var action))
        {
            action();
        }

        Scenes.Poll();
        Input.Process();
        Lifecycle.RunStartsAndUpdates();
        Routines.RunDue();
        Tweens.Run();
        Routines.RunEndOfFrame();
        Lifecycle.FlushDestroyed();
    }

    internal void AddRoot(Element element)
    {
        element.SceneIndex = Scenes.ActiveIndex;
        _roots.Add(element);
    }

    internal void RemoveRoot(Element element) => _roots.Remove(element);

    internal int RootIndex(Element element) => _roots.IndexOf(element);

    internal void MoveRoot(Element element, int index)
    {
        _roots.Remove(element);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), element);
    }

    private string NewDeviceId()
    {
        Span<byte> bytes = stackalloc byte[16];
        Random.NextBytes(bytes);
        return Convert.ToHexStringLower(bytes);
    }
}
