
namespace Rollaroo.Engine;

/// <summary>
/// The game's scenes by number. A load runs over the next frames: the old scene's roots are
/// destroyed, roots marked to survive are kept, and the new scene's builder makes its roots.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, (string Name, Action<World> Build)> _scenes = [];
    private SceneLoad? _pending;
    private int _pendingFrames;

    internal SceneManager(World world) => _world = world;

    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName => _scenes.TryGetValue(ActiveIndex, out var scene) ? scene.Name : "";

    public bool IsLoading => _pending is not null;

    public void Register(int index, string name, Action<World> build) => _scenes[index] = (name, build);

    /// <summary>Starts loading a scene; it is built over the next two frames.</summary>
    public SceneLoad LoadAsync(int index)
    {
        if (!_scenes.ContainsKey(index))
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} is registered.");
        }

        var load = new SceneLoad(index);
        _pending = load;
        _pendingFrames = 0;
        return load;
    }

    /// <summary>Builds a scene at once, for start-up and for tests.</summary>
    public void Load(int index)
    {
        LoadAsync(index);
        Complete();
    }

    /// <summary>Marks a root element (and so its subtree) as surviving scene changes.</summary>
    public void KeepAcrossScenes(Element element)
    {
        var root = element;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.SceneIndex = -1;
    }

    internal void Poll()
    {
        if (_pending is null)
        {
            return;
        }

        _pendingFrames++;
        _pending.Progress = 0.5f;
        if (_pendingFrames >= 2)
        {
            Complete();
        }
    }

    private void Complete()
    {
        var load = _pending!;
        _pending = null;
        foreach (var root in _world.Roots.ToArray())
        {
            if (root.SceneIndex != -1)
            {
                root.Destroy();
            }
        }

        ActiveIndex = load.Index;
        var (name, build) = _scenes[load.Index];
        EngineLog.SceneLoaded(_world.Log, load.Index, name);
        build(_world);
        load.Progress = 1f;
        load.IsDone = true;
    }
}
