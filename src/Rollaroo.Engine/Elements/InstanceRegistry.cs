namespace Rollaroo.Engine;

/// <summary>
/// The live instance of each service and per-board component, one per type and per world.
/// An instance registers unless a live one is there; a destroyed one counts as empty.
/// </summary>
public sealed class InstanceRegistry
{
    private readonly Dictionary<Type, Component> _instances = [];

    public T? Get<T>() where T : Component =>
        _instances.TryGetValue(typeof(T), out var component) && !component.IsDestroyed ? (T)component : null;

    /// <summary>
    /// The live instance of <typeparamref name="T"/>, for a component that cannot work without it: a
    /// missing one is a fault of the scene's set-up, told at once instead of silently doing nothing.
    /// </summary>
    public T Require<T>() where T : Component =>
        Get<T>() ?? throw new InvalidOperationException($"No live {typeof(T).Name} is installed in this world.");

    /// <summary>Registers <paramref name="component"/> unless a live instance is registered; true when it now is the instance.</summary>
    public bool Register<T>(T component) where T : Component
    {
        var live = Get<T>();
        if (live is not null)
        {
            return live == component;
        }

        _instances[typeof(T)] = component;
        return true;
    }

    /// <summary>Replaces the registration outright (null clears it).</summary>
    public void Set<T>(T? component) where T : Component
    {
        if (component is null)
        {
            _instances.Remove(typeof(T));
        }
        else
        {
            _instances[typeof(T)] = component;
        }
    }
}
