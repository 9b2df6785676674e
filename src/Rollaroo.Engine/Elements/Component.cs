using Rollaroo.Engine.Routines;

namespace Rollaroo.Engine.Elements;

/// <summary>
/// Behaviour attached to an element. The world calls Awake when the element is first active,
/// OnEnable/OnDisable as it turns on and off, Start on the first frame after it was added,
/// Update every frame while active, and OnDestroy when it goes.
/// </summary>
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

    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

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
