using System.Numerics;
using Rollaroo.Engine.Drawing;

namespace Rollaroo.Engine;

/// <summary>
/// Takes the host's input events, event by event, and routes them at the start of the next frame:
/// taps to the topmost interactable button (only while the event dispatcher is on), else to the
/// topmost tap area under the point; the back key to the topmost <see cref="IBackHandler"/> that takes
/// it, else to this frame's key-down set like any other key; typed text to the focused field.
/// A handler that throws is logged and the frame goes on.
/// </summary>
public sealed class InputRouter
{
    private readonly World _world;
    private readonly Queue<InputEvent> _queue = new();
    private readonly HashSet<Key> _down = [];
    private readonly DrawList _hitOrder = new();
    private readonly object _gate = new();

    internal InputRouter(World world) => _world = world;

    /// <summary>The interface event dispatcher: while off, buttons and input fields take no taps.</summary>
    public bool EventDispatcherEnabled { get; set; } = true;

    public InputField? FocusedField { get; private set; }

    public int TapCount { get; private set; }

    public TapResult LastTap { get; private set; }

    /// <summary>The element whose back handler took the last back key, or null when it went to the global action.</summary>
    public Element? BackTakenBy { get; private set; }

    public void EnqueueTap(Vector2 canvasPoint) => Enqueue(new InputEvent(InputEventKind.Tap, canvasPoint, default, null));

    public void EnqueueKey(Key key) => Enqueue(new InputEvent(InputEventKind.Key, default, key, null));

    public void EnqueueText(string text) => Enqueue(new InputEvent(InputEventKind.Text, default, default, text));

    /// <summary>True during the frame in which the key was pressed.</summary>
    public bool GetKeyDown(Key key) => _down.Contains(key);

    public void Focus(InputField? field) => FocusedField = field;

    private void Enqueue(InputEvent e)
    {
        lock (_gate)
        {
            _queue.Enqueue(e);
        }
    }

    internal void Process()
    {
        _down.Clear();
        if (FocusedField is { } focused && (focused.IsDestroyed || !focused.IsActiveAndEnabled))
        {
            FocusedField = null;
        }

        while (true)
        {
            InputEvent e;
            lock (_gate)
            {
                if (!_queue.TryDequeue(out e))
                {
                    return;
                }
            }

            switch (e.Kind)
            {
                case InputEventKind.Tap:
                    RouteTap(e.Point);
                    break;
                case InputEventKind.Key:
                    RouteKey(e.Key);
                    break;
                case InputEventKind.Text when FocusedField is { } field:
                    field.Type(e.Text!);
                    break;
            }
        }
    }

    private void RouteKey(Key key)
    {
        if (FocusedField is { } field)
        {
            switch (key)
            {
                case Key.Backspace:
                    field.Backspace();
                    return;
                case Key.Enter:
                    FocusedField = null;
                    field.Submit();
                    return;
            }
        }

        if (key == Key.Back && OfferBack())
        {
            return;
        }

        _down.Add(key);
    }

    /// <summary>Whether an element's back handler took the back key; the topmost in draw order is asked first.</summary>
    private bool OfferBack()
    {
        _hitOrder.Build(_world);
        var elements = _hitOrder.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            foreach (var component in elements[i].Components)
            {
                if (component is IBackHandler handler && component.IsActiveAndEnabled)
                {
                    try
                    {
                        if (handler.OnBack())
                        {
                            BackTakenBy = elements[i];
                            return true;
                        }
                    }
                    catch (Exception ex)
                    {
                        EngineLog.BackHandlerFailed(_world.Log, ex, elements[i].Path);
                        return true;
                    }
                }
            }
        }

        BackTakenBy = null;
        return false;
    }

    private void RouteTap(Vector2 point)
    {
        TapCount++;
        var previousFocus = FocusedField;
        FocusedField = null;
        DeliverTap(point);
        if (previousFocus is not null && FocusedField != previousFocus)
        {
            previousFocus.Submit();
        }
    }

    private void DeliverTap(Vector2 point)
    {
        _hitOrder.Build(_world);
        var elements = _hitOrder.Elements;

        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var element = elements[i];
            if (!element.ContainsCanvasPoint(point))
            {
                continue;
            }

            var button = element.GetComponent<Button>();
            if (button is { Enabled: true, Interactable: true } && EventDispatcherEnabled)
            {
                Record(element, "button");
                try
                {
                    button.Click();
                }
                catch (Exception ex)
                {
                    EngineLog.TapHandlerFailed(_world.Log, ex, element.Path);
                }

                return;
            }

            var field = element.GetComponent<InputField>();
            if (field is { Enabled: true, Interactable: true } && EventDispatcherEnabled)
            {
                FocusedField = field;
                Record(element, "field");
                return;
            }

            if (element.GetComponent<Image>() is { BlocksTaps: true, Enabled: true })
            {
                Record(element, "blocked");
                return;
            }
        }

        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var collider = elements[i].GetComponent<CircleCollider>();
            if (collider is { Enabled: true } && collider.ContainsCanvasPoint(point))
            {
                Record(collider.Element, "area");
                foreach (var component in collider.Element.Components)
                {
                    if (component is ITapHandler handler && component.IsActiveAndEnabled)
                    {
                        try
                        {
                            handler.OnTap(point);
                        }
                        catch (Exception ex)
                        {
                            EngineLog.TapHandlerFailed(_world.Log, ex, collider.Element.Path);
                        }
                    }
                }

                return;
            }
        }

        Record(null, "none");
    }

    /// <summary>The topmost enabled tap area at a canvas point, or null: the point query.</summary>
    public CircleCollider? OverlapPoint(Vector2 canvasPoint)
    {
        _hitOrder.Build(_world);
        var elements = _hitOrder.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var collider = elements[i].GetComponent<CircleCollider>();
            if (collider is { Enabled: true } && collider.ContainsCanvasPoint(canvasPoint))
            {
                return collider;
            }
        }

        return null;
    }

    private void Record(Element? target, string kind)
    {
        LastTap = new TapResult(_world.Frame, target, kind);
        EngineLog.TapRouted(_world.Log, kind, target?.Path ?? "-");
    }
}
