using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Engine.Drawing;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// Drives the top panel from the keyboard: Tab, Shift+Tab and the arrow keys move a visible ring over
/// its enabled buttons and fields in reading order, Enter presses the button under the ring, and a
/// field under the ring takes what is typed. A tap hides the ring until the next move key.
/// </summary>
public sealed class KeyboardFocus : Component
{
    public const int Layer = 90;
    public const float Margin = 10;

    private readonly List<Component> _controls = [];
    private Element? _ring;
    private Component? _focused;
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

        int step = input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right) ? 1
            : input.GetKeyDown(Key.BackTab) || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left) ? -1
            : 0;
        if (step != 0)
        {
            Move(step);
        }
        else if (input.GetKeyDown(Key.Enter) && Focused is Button { Interactable: true } button && input.EventDispatcherEnabled)
        {
            button.Click();
        }

        Follow();
    }

    private void Move(int step)
    {
        Collect();
        if (_controls.Count == 0)
        {
            Hide();
            return;
        }

        // From the ring, else from a field a tap has put the caret in.
        Component? from = Focused ?? World.Input.FocusedField;
        int at = from is null ? -1 : _controls.IndexOf(from);
        int next = at < 0 ? (step > 0 ? 0 : _controls.Count - 1) : (at + step + _controls.Count) % _controls.Count;
        _focused = _controls[next];
        World.Input.Focus(_focused as InputField);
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

    // The controls of the panel on top: the stack's top panel, else whatever the scene shows.
    private void Collect()
    {
        _controls.Clear();
        var stack = _stack.stack;
        Element? panel = stack.Count > 0 && !stack.Peek().IsDestroying ? stack.Peek() : null;
        // The menu is the game screen's; the login screen has none, and its canvas is what it shows.
        panel ??= World.Instances.Get<MainScreen>() is { MainMenu: { ActiveInHierarchy: true } menu } ? menu : World.Find(GameScenes.CanvasName);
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
