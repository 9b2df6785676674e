using System.Diagnostics.CodeAnalysis;

namespace Rollaroo.Engine;

/// <summary>
/// Behaviour attached to an element. The world calls Awake when the element is first active,
/// OnEnable/OnDisable as it turns on and off, Start on the first frame after it was added,
/// Update every frame while active, and OnDestroy when it goes.
/// </summary>
// Its Update is looked up on each kind of component (Lifecycle), so the trimmer keeps the methods' metadata.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool _enabled = true;
    private Element? _element;

    public Element Element => _element ?? throw new InvalidOperationException("The component is not attached.");

    public World World => Element.World;

    public string Name => Element.Name;

    public string Tag => Element.Tag;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool Live { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_element is not null)
            {
                World.Lifecycle.ComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>Active in the tree and enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Element.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => Element.GetComponent<T>();

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    internal void Attach(Element element) => _element = element;

    // A hook that throws is logged with its stack and the frame goes on: one broken component must
    // not stop the game for a player, and a test's logger fails the test that caused it.
    internal void RunAwake()
    {
        try
        {
            Awake();
        }
        catch (Exception ex)
        {
            Failed(ex, nameof(Awake));
        }
    }

    internal void RunOnEnable()
    {
        try
        {
            OnEnable();
        }
        catch (Exception ex)
        {
            Failed(ex, nameof(OnEnable));
        }
    }

    internal void RunStart()
    {
        try
        {
            Start();
        }
        catch (Exception ex)
        {
            Failed(ex, nameof(Start));
        }
    }

    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception ex)
        {
            Failed(ex, nameof(Update));
        }
    }

    internal void RunOnDisable()
    {
        try
        {
            OnDisable();
        }
        catch (Exception ex)
        {
            Failed(ex, nameof(OnDisable));
        }
    }

    internal void RunOnDestroy()
    {
        try
        {
            OnDestroy();
        }
        catch (Exception ex)
        {
            Failed(ex, nameof(OnDestroy));
        }
    }

    private void Failed(Exception ex, string hook) => EngineLog.ComponentFailed(World.Log, ex, hook, GetType().Name, Element.Path);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }
}
