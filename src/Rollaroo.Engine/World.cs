using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Rollaroo.Engine.Storage;
using Rollaroo.Engine.Time;

namespace Rollaroo.Engine;

/// <summary>
/// Everything one running device owns. The world moves only through <see cref="Tick()"/>, on one
/// thread at a time; other threads hand it work through <see cref="Post"/>. Everything made in it
/// (elements, components, routines, tweens, instances) resolves through it, never through another
/// world, so several devices run side by side in one process.
/// </summary>
public sealed class World
{
    // The world being ticked on this thread: what the game's static accessors read.
    [ThreadStatic]
    private static World? _ticking;

    private readonly List<Element> _roots = [];
    private readonly ConcurrentQueue<Action> _posted = new();
    private int _ownerThread = Environment.CurrentManagedThreadId;
    private int _tickingThread;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Frames = options.Frames ?? new FixedStepSource();
        TimeProvider = options.TimeProvider ?? TimeProvider.System;
        Random = options.Random ?? new SeededRandom(0);
        LoggerFactory = options.LoggerFactory ?? NullLoggerFactory.Instance;
        Log = LoggerFactory.CreateLogger("Rollaroo");
        DataDirectory = options.DataDirectory;
        Resources = new ResourceCatalog(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenSystem(this);
        Scenes = new SceneManager(this);
        Input = new InputRouter(this);
        Settings = new Settings(DataDirectory, Log, TimeProvider.GetLocalNow, NewDeviceId);
    }

    /// <summary>The world being ticked on this thread; only the game's static accessors read it.</summary>
    public static World Current => _ticking ?? throw new InvalidOperationException("No world is being ticked on this thread.");

    /// <summary>The world being ticked on this thread, or null between ticks.</summary>
    public static World? Ticking => _ticking;

    /// <summary>What each tick's step comes from.</summary>
    public IFrameSource Frames { get; }

    /// <summary>Calendar dates and wall-clock instants (the world's own time is <see cref="Time"/>).</summary>
    public TimeProvider TimeProvider { get; }

    public IRandomSource Random { get; }

    public ILoggerFactory LoggerFactory { get; }

    public ILogger Log { get; }

    /// <summary>The folder for every file the game writes; null keeps everything in memory.</summary>
    public string? DataDirectory { get; }

    /// <summary>Seconds of the world's framed clock: the sum of every tick's step. Waits and tweens read it.</summary>
    public double Time { get; private set; }

    public double DeltaTime { get; private set; }

    public long Frame { get; private set; }

    public InstanceRegistry Instances { get; } = new();

    public RoutineScheduler Routines { get; }

    public TweenSystem Tweens { get; }

    public SceneManager Scenes { get; }

    public InputRouter Input { get; }

    public Settings Settings { get; }

    public ResourceCatalog Resources { get; }

    /// <summary>Pictures received while running, shown by sprite key.</summary>
    public Drawing.PictureStore Pictures { get; } = new();

    /// <summary>Platform services the host provides.</summary>
    public ServiceRegistry Services { get; } = new();

    public IReadOnlyList<Element> Roots => _roots;

    /// <summary>The canvas the element tree is laid out on; portrait until the host says otherwise.</summary>
    public CanvasShape Canvas { get; private set; } = CanvasShape.Portrait;

    /// <summary>Raised once the canvas has taken another shape, after <see cref="Canvas"/> has it.</summary>
    public event Action? CanvasChanged;

    /// <summary>Lays the world out on a canvas of this shape from now on; the same shape again changes nothing.</summary>
    public void ChangeCanvas(CanvasShape shape)
    {
        CheckThread();
        if (shape == Canvas)
        {
            return;
        }

        Canvas = shape;
        CanvasChanged?.Invoke();
    }

    internal Lifecycle Lifecycle { get; }

    public int ComponentCount => Lifecycle.ComponentCount;

    /// <summary>Makes a new element under <paramref name="parent"/>, or a root of the current scene.</summary>
    public Element CreateElement(string name, Element? parent = null)
    {
        CheckThread();
        if (parent is not null && parent.World != this)
        {
            throw new InvalidOperationException($"'{parent.Path}' belongs to another world.");
        }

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

    /// <summary>
    /// The element a path of names from a root names ("Canvas/Gameplay"), skipping what is being
    /// destroyed this frame, so a panel closed and opened again in one frame is found as the new one.
    /// </summary>
    public Element? Find(string path)
    {
        Element? current = null;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current is null ? FindRoot(name) : FindLiveChild(current, name);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    private Element? FindRoot(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name && !root.IsDestroying && !root.IsDestroyed)
            {
                return root;
            }
        }

        return null;
    }

    private static Element? FindLiveChild(Element parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.Name == name && !child.IsDestroying && !child.IsDestroyed)
            {
                return child;
            }
        }

        return null;
    }

    public void Destroy(Element element)
    {
        CheckThread();
        Lifecycle.QueueDestroy(element);
    }

    /// <summary>Queues work from any thread to run at the start of the next frame, before input.</summary>
    public void Post(Action action)
    {
        _posted.Enqueue(action);
        WorkPosted?.Invoke();
    }

    /// <summary>
    /// Raised on the posting thread after <see cref="Post"/> queued its work: a host that sleeps while
    /// nothing changes wakes here, so the work runs at once rather than when it next looks.
    /// </summary>
    public event Action? WorkPosted;

    /// <summary>One frame whose step comes from <see cref="Frames"/>.</summary>
    public void Tick() => Tick(Frames.NextStep());

    /// <summary>
    /// One frame of <paramref name="deltaSeconds"/>: posted callbacks, scene loading, input, Start
    /// and Update, due routines, tweens, then end of frame (end-of-frame waits, then destruction of
    /// what was destroyed this frame), then another try at any settings a save had to leave waiting.
    /// The thread that ticks a world owns it until the next tick.
    /// </summary>
    public void Tick(double deltaSeconds)
    {
        int thread = Environment.CurrentManagedThreadId;
        if (Interlocked.CompareExchange(ref _tickingThread, thread, 0) != 0)
        {
            throw new InvalidOperationException("The world is being ticked on another thread.");
        }

        _ownerThread = thread;
        var outer = _ticking;
        _ticking = this;
        try
        {
            Frame++;
            DeltaTime = deltaSeconds;
            Time += deltaSeconds;

            while (_posted.TryDequeue(out var action))
            {
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    EngineLog.PostedWorkFailed(Log, ex);
                }
            }

            Scenes.Poll();
            Input.Process();
            Lifecycle.RunStartsAndUpdates();
            Routines.RunDue();
            Tweens.Run();
            Routines.RunEndOfFrame();
            Lifecycle.FlushDestroyed();

            // A save another window kept waiting past its patience goes once that window lets the file go.
            Settings.RetryDeferred();
        }
        finally
        {
            _ticking = outer;
            Volatile.Write(ref _tickingThread, 0);
        }
    }

    /// <summary>In debug builds, stops a touch of this world's elements from a thread that does not own it.</summary>
    [Conditional("DEBUG")]
    internal void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _ownerThread)
        {
            throw new InvalidOperationException(
                $"The world was touched from thread {Environment.CurrentManagedThreadId}, but thread {_ownerThread} ticks it; hand the work over with World.Post.");
        }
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
