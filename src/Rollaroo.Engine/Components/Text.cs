using Rollaroo.Engine.Drawing;

namespace Rollaroo.Engine;

/// <summary>A text label laid out inside its element's rectangle.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 28;

    public bool Bold { get; set; }

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;
}
