using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Engine.Drawing;

namespace Rollaroo.Game.Widgets;

/// <summary>Small helpers that keep the template builders readable.</summary>
internal static class Build
{
    public static Element Node(World world, string name, Element? parent, Vector2 position = default, Vector2 size = default)
    {
        var element = world.CreateElement(name, parent);
        element.Position = position;
        element.Size = size;
        return element;
    }

    public static Element Picture(World world, string name, Element? parent, string sprite, Vector2 position, Vector2 size)
    {
        var element = Node(world, name, parent, position, size);
        element.AddComponent<Image>().Sprite = sprite;
        return element;
    }

    public static Text Label(World world, string name, Element parent, string value, Vector2 position, Vector2 size,
        float fontSize = 28, bool bold = false, Color? color = null)
    {
        var element = Node(world, name, parent, position, size);
        var text = element.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Color = color ?? Color.White;
        return text;
    }

    public static readonly Vector2 CanvasSize = CanvasShape.Portrait.Size;

    /// <summary>
    /// Gives an element built at its portrait spot the spot it takes on a landscape canvas: this position, and
    /// this size and scale where given (else the portrait ones). With <paramref name="heightOnly"/> only Y moves.
    /// </summary>
    public static Element Landscape(Element element, Vector2 position, Vector2? size = null, float? scale = null, bool heightOnly = false)
    {
        var landscape = new Spot(position, size ?? element.Size, scale is { } s ? new Vector2(s) : element.Scale);
        return Landscape(element, _ => landscape, heightOnly);
    }

    /// <summary>As the other <see cref="Landscape(Element, Vector2, Vector2?, float?, bool)"/>, with a spot that follows the landscape canvas.</summary>
    public static Element Landscape(Element element, Func<CanvasShape, Spot> landscape, bool heightOnly = false)
    {
        var portrait = new Spot(element.Position, element.Size, element.Scale);
        element.AddComponent<Placement>().Set(portrait, landscape, heightOnly);
        return element;
    }

    /// <summary>An element that covers the whole canvas, whichever its shape.</summary>
    public static Element FillCanvas(Element element)
    {
        var (position, scale) = (element.Position, element.Scale);
        return Landscape(element, canvas => new Spot(position, canvas.Size, scale));
    }

    /// <summary>Dialogs draw above everything of the board, its own layers (stacked tokens, pointer, markers) included.</summary>
    public const int DialogLayer = 10;

    /// <summary>Where a sliding panel's content starts: just below the canvas, whichever its shape.</summary>
    public static readonly Vector3 BelowCanvas = new(0, -1300, 0);

    /// <summary>A primary (orange, white label) or secondary (white, orange outline and label) button.</summary>
    public static Button Button(World world, string name, Element parent, string label, Vector2 position, Vector2 size,
        bool primary = true, float fontSize = 32) =>
        LabelledButton(world, name, parent, label, position, size, primary, fontSize).Button;

    /// <summary>A button as <see cref="Button"/> makes it, with its label for a template that changes it.</summary>
    public static (Button Button, Text Label) LabelledButton(World world, string name, Element parent, string label, Vector2 position, Vector2 size,
        bool primary = true, float fontSize = 32)
    {
        var element = Picture(world, name, parent, primary ? "button/primary" : "button/secondary", position, size);
        var button = element.AddComponent<Button>();
        var text = Label(world, "Text", element, label, new Vector2(0, primary ? 3 : 0), size - new Vector2(24, 16), fontSize, bold: true,
            color: primary ? Color.White : GameColors.Accent);
        return (button, text);
    }

    /// <summary>A one-line text field on a light box.</summary>
    public static InputField Field(World world, string name, Element parent, Vector2 position, Vector2 size, string placeholder)
    {
        var element = Picture(world, name, parent, "field", position, size);
        var field = element.AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.CharacterLimit = 14;
        return field;
    }

    /// <summary>
    /// A dialog: a dimmed backdrop over the whole canvas that takes the taps, and a white card
    /// "Content" with its title, sliding in from below when <paramref name="slide"/> is set.
    /// </summary>
    public static (Element Root, Element Content) Dialog(World world, string name, Vector2 size, string title, Color? titleColor = null, bool slide = true)
    {
        var root = FillCanvas(Picture(world, name, null, "white", Vector2.Zero, CanvasSize));
        root.OverrideSorting = true;
        root.SortOrder = DialogLayer;
        var backdrop = root.GetComponent<Image>()!;
        backdrop.Color = GameColors.Backdrop;
        backdrop.BlocksTaps = true;

        var content = Picture(world, "Content", root, "panel", Vector2.Zero, size);
        Label(world, "Title", content, title, new Vector2(0, size.Y / 2 - 70), new Vector2(size.X - 60, 60), 40, bold: true,
            color: titleColor ?? GameColors.Ink);

        var transition = root.AddComponent<WindowTransition>();
        transition.Content = content;
        transition.SlidesIn = slide;
        transition.StartPosition = BelowCanvas;
        if (slide)
        {
            content.Position = new Vector2(BelowCanvas.X, BelowCanvas.Y);
        }

        // Last, so that the card at once rests (and is scaled) where it fits on the canvas now.
        transition.FitCard(size);

        return (root, content);
    }
}
