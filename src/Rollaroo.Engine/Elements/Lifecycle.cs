using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Rollaroo.Engine;

/// <summary>Calls the lifecycle hooks of components in the order the world promises.</summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Component> _components = [];

    // Most components (images, texts, buttons, colliders, services) never override Update: calling
    // their empty hook every frame was most of an idle frame, so only these are walked, in the order
    // they were added, like the full list.
    private readonly List<Component> _updating = [];
    private readonly Dictionary<Type, bool> _hasUpdate = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _frameSnapshot = [];
    private readonly List<Element> _destroyQueue = [];
    private bool _removedAny;

    public Lifecycle(World world) => _world = world;

    public int ComponentCount => _components.Count;

    public void ComponentAdded(Component component)
    {
        _components.Add(component);
        if (HasUpdate(component.GetType()))
        {
            _updating.Add(component);
        }

        if (component.Element.ActiveInHierarchy)
        {
            Wake(component);
        }
    }

    public void ComponentEnabledChanged(Component component)
    {
        if (!component.Element.ActiveInHierarchy || component.IsDestroyed)
        {
            return;
        }

        if (component.Enabled)
        {
            Wake(component);
        }
        else
        {
            Sleep(component);
        }
    }

    public void HierarchyActivationChanged(Element element, bool active)
    {
        // A child whose own flag is off was inactive before and stays so.
        if (!element.ActiveSelf && active)
        {
            return;
        }

        foreach (var component in element.Components.ToArray())
        {
            if (active)
            {
                Wake(component);
            }
            else
            {
                Sleep(component);
            }
        }

        foreach (var child in element.Children.ToArray())
        {
            if (child.ActiveSelf)
            {
                HierarchyActivationChanged(child, active);
            }
        }
    }

    private void Wake(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (!component.Awoken)
        {
            component.Awoken = true;
            component.RunAwake();
        }

        if (component.Enabled && !component.Live && component.Element.ActiveInHierarchy)
        {
            component.Live = true;
            component.RunOnEnable();
            if (!component.Started && !_pendingStart.Contains(component))
            {
                _pendingStart.Add(component);
            }
        }
    }

    private void Sleep(Component component)
    {
        if (component.Live)
        {
            component.Live = false;
            _world.Routines.StopAll(component);
            component.RunOnDisable();
        }
    }

    /// <summary>Start of everything added before this frame, then Update of every live component.</summary>
    public void RunStartsAndUpdates()
    {
        if (_pendingStart.Count > 0)
        {
            _frameSnapshot.Clear();
            _frameSnapshot.AddRange(_pendingStart);
            _pendingStart.Clear();

            // One disabled before its first frame is not live: it starts when it is next enabled.
            foreach (var component in _frameSnapshot)
            {
                if (component.Live && !component.Started)
                {
                    component.Started = true;
                    component.RunStart();
                }
            }
        }

        _frameSnapshot.Clear();
        _frameSnapshot.AddRange(_updating);
        foreach (var component in _frameSnapshot)
        {
            if (component.Live && component.Started)
            {
                component.RunUpdate();
            }
        }

        _frameSnapshot.Clear();
    }

    private bool HasUpdate([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (!_hasUpdate.TryGetValue(type, out bool has))
        {
            // The most derived Update with no parameters: Component's own unless a subclass overrides (or hides) it.
            var update = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
            has = update is null || update.DeclaringType != typeof(Component);
            _hasUpdate[type] = has;
        }

        return has;
    }

    public void QueueDestroy(Element element)
    {
        if (element.IsDestroying || element.IsDestroyed)
        {
            return;
        }

        MarkDestroying(element);
        _destroyQueue.Add(element);
    }

    private static void MarkDestroying(Element element)
    {
        element.IsDestroying = true;
        foreach (var child in element.Children)
        {
            MarkDestroying(child);
        }
    }

    /// <summary>Removes what was destroyed this frame: OnDisable and OnDestroy run, routines and tweens die.</summary>
    public void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var element in batch)
            {
                if (element.IsDestroyed)
                {
                    continue;
                }

                if (element.Parent is { } parent)
                {
                    parent.RemoveChildForDestruction(element);
                }
                else
                {
                    _world.RemoveRoot(element);
                }

                Teardown(element);
            }
        }

        if (_removedAny)
        {
            _components.RemoveAll(c => c.IsDestroyed);
            _updating.RemoveAll(c => c.IsDestroyed);
            _pendingStart.RemoveAll(c => c.IsDestroyed);
            _removedAny = false;
        }
    }

    private void Teardown(Element element)
    {
        foreach (var child in element.Children.ToArray())
        {
            Teardown(child);
        }

        foreach (var component in element.Components.ToArray())
        {
            Sleep(component);
            _world.Routines.StopAll(component);
            if (component.Awoken)
            {
                component.RunOnDestroy();
            }

            component.IsDestroyed = true;
            _removedAny = true;
        }

        _world.Tweens.KillAll(element);
        element.IsDestroyed = true;
    }
}
