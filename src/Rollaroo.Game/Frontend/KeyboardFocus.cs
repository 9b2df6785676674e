using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Engine.Drawing;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// Drives the top panel from the keyboard: Tab and Shift+Tab move a visible ring over its enabled
/// buttons and fields in reading order, the arrow keys to the nearest one in their direction, Enter
/// presses the button under the ring, and a field under the ring takes what is typed. The top panel is
/// the one the player sees in front: an advertisement over everything, else the stack's top panel,
/// else the menu. A panel that comes to the front takes the ring to its default control, if it marks
/// one, and the ring never stays on a control behind it. A tap hides the ring until the next move key.
/// </summary>
public sealed class KeyboardFocus : Component
{
    public const int Layer = 90;
    public const float Margin = 10;

    // How much a step sideways counts against one straight ahead when an arrow key picks the nearest control.
    private const float SidewaysWeight = 2;

    private readonly List<Component> _controls = [];
    private Element? _ring;
    private Component? _focused;
    private Element? _front;
    private int _tapsSeen;
    private StackManager _stack = null!;

    /// <summary>The button or field under the ring, or null while the ring is hidden.</summary>
    public Component? Focused => _focused is { IsActiveAndEnabled: true } ? _focused : null;

    protected override void Start()
    {
        _ring = Build.Picture(World, "FocusRing", Element, "focus", Vector2.Zero, Vector2.Zero);
        _ring.OverrideSorting = true;
        _ring.SortOrder = Layer;
        _ring.GetComponent<Image>()!.Color = Color.White;
        _ring.SetActive(false);
        _tapsSeen = World.Input.TapCount;
        _stack = World.Instances.Require<StackManager>();
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.TapCount != _tapsSeen)
        {
            _tapsSeen = input.TapCount;
            Hide();
        }

        var front = FrontPanel();
        if (front != _front)
        {
            _front = front;
            FocusDefault(front);
        }

        if (Focused is { } focused && (front is null || !IsInside(focused.Element, front)))
        {
            Hide();
        }

        if (input.GetKeyDown(Key.Tab))
        {
            Step(front, 1);
        }
        else if (input.GetKeyDown(Key.BackTab))
        {
            Step(front, -1);
        }
        else if (ArrowDirection(input) is { } direction)
        {
            Toward(front, direction);
        }
        else if (input.GetKeyDown(Key.Enter) && Focused is Button { Interactable: true } button && input.EventDispatcherEnabled)
        {
            button.Click();
        }

        Follow();
    }

    private static Vector2? ArrowDirection(InputRouter input) =>
        input.GetKeyDown(Key.Up) ? Vector2.UnitY
        : input.GetKeyDown(Key.Down) ? -Vector2.UnitY
        : input.GetKeyDown(Key.Left) ? -Vector2.UnitX
        : input.GetKeyDown(Key.Right) ? Vector2.UnitX
        : null;

    // Tab and Shift+Tab: the next or previous control in reading order, round the end.
    private void Step(Element? front, int step)
    {
        Collect(front);
        if (_controls.Count == 0)
        {
            Hide();
            return;
        }

        int at = Current() is { } from ? _controls.IndexOf(from) : -1;
        int next = at < 0 ? (step > 0 ? 0 : _controls.Count - 1) : (at + step + _controls.Count) % _controls.Count;
        FocusOn(_controls[next]);
    }

    // An arrow: the nearest control ahead in its direction, a step sideways counting double; none ahead keeps the ring where it is.
    private void Toward(Element? front, Vector2 direction)
    {
        Collect(front);
        if (_controls.Count == 0)
        {
            Hide();
            return;
        }

        if (Current() is not { } from || !_controls.Contains(from))
        {
            // Nothing under the ring yet: down and right start at the top, up and left at the end.
            FocusOn(direction.X + direction.Y < 0 ? _controls[0] : _controls[^1]);
            return;
        }

        var origin = from.Element.CanvasPosition;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var control in _controls)
        {
            var offset = control.Element.CanvasPosition - origin;
            float ahead = Vector2.Dot(offset, direction);
            if (control == from || ahead < 1)
            {
                continue;
            }

            float sideways = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            float score = ahead + SidewaysWeight * sideways;
            if (score < bestScore)
            {
                (best, bestScore) = (control, score);
            }
        }

        if (best is not null)
        {
            FocusOn(best);
        }
    }

    private static bool IsInside(Element element, Element panel)
    {
        for (var at = element; at is not null; at = at.Parent)
        {
            if (at == panel)
            {
                return true;
            }
        }

        return false;
    }

    // From the ring, else from a field a tap has put the caret in.
    private Component? Current() => Focused ?? World.Input.FocusedField;

    private void FocusOn(Component control)
    {
        _focused = control;
        World.Input.Focus(control as InputField);
    }

    // A panel that has come to the front: the ring goes to the control it marks as its default, else it hides.
    private void FocusDefault(Element? front)
    {
        Collect(front);
        if (_controls.Find(c => c.Element.GetComponent<DefaultFocus>() is not null) is { } control)
        {
            FocusOn(control);
        }
        else
        {
            Hide();
        }
    }

    private void Hide()
    {
        _focused = null;
        _ring?.SetActive(false);
    }

    private void Follow()
    {
        if (_ring is null)
        {
            return;
        }

        if (Focused is not { } focused || !IsUsable(focused))
        {
            _ring.SetActive(false);
            return;
        }

        var target = focused.Element;
        var scale = target.LocalToCanvas;
        float sx = new Vector2(scale.M11, scale.M12).Length();
        float sy = new Vector2(scale.M21, scale.M22).Length();
        _ring.Position = target.CanvasPosition;
        _ring.Size = new Vector2(target.Size.X * sx, target.Size.Y * sy) + new Vector2(2 * Margin);
        _ring.SetActive(true);
    }

    // The panel in front: an advertisement on show (a root that blocks the taps to all below it), else the stack's
    // top panel, else the menu of the game screen; the login screen has none, and its canvas is what it shows.
    private Element? FrontPanel()
    {
        Element? cover = null;
        foreach (var root in World.Roots)
        {
            if (root is { ActiveInHierarchy: true, IsDestroying: false, OverrideSorting: true }
                && root.GetComponent<Image>() is { BlocksTaps: true, Enabled: true }
                && (cover is null || root.SortOrder >= cover.SortOrder))
            {
                cover = root;
            }
        }

        var stack = _stack.stack;
        Element? top = stack.Count > 0 && !stack.Peek().IsDestroying ? stack.Peek() : null;
        if (cover is not null && (top is null || cover.SortOrder >= top.SortOrder))
        {
            return cover;
        }

        return top
            ?? (World.Instances.Get<MainScreen>() is { MainMenu: { ActiveInHierarchy: true } menu } ? menu : World.Find(GameScenes.CanvasName));
    }

    // The controls of the panel in front.
    private void Collect(Element? panel)
    {
        _controls.Clear();
        if (panel is not null)
        {
            Gather(panel);
        }

        // Reading order: top to bottom, then left to right (y grows upwards on the canvas); a header's controls after the rest.
        _controls.Sort((a, b) =>
        {
            bool la = a.Element.GetComponent<FocusLast>() is not null, lb = b.Element.GetComponent<FocusLast>() is not null;
            if (la != lb)
            {
                return la ? 1 : -1;
            }

            var pa = a.Element.CanvasPosition;
            var pb = b.Element.CanvasPosition;
            return MathF.Abs(pa.Y - pb.Y) > 20 ? pb.Y.CompareTo(pa.Y) : pa.X.CompareTo(pb.X);
        });
    }

    private void Gather(Element element)
    {
        if (!element.ActiveInHierarchy || element.IsDestroying)
        {
            return;
        }

        foreach (var component in element.Components)
        {
            if (IsUsable(component))
            {
                _controls.Add(component);
            }
        }

        foreach (var child in element.Children)
        {
            Gather(child);
        }
    }

    private static bool IsUsable(Component component) => component switch
    {
        Button button => button.IsActiveAndEnabled && button.Interactable,
        InputField field => field.IsActiveAndEnabled && field.Interactable,
        _ => false,
    };
}

/// <summary>Marks a control that the keyboard reaches after the others of its panel, such as a header's.</summary>
public sealed class FocusLast : Component;

/// <summary>Marks the control the keyboard focus goes to when its panel comes to the front, such as a dialog's answer.</summary>
public sealed class DefaultFocus : Component;
