using Rollaroo.Engine.Drawing;

namespace Rollaroo.Engine;

/// <summary>A picture: a sprite from the host's art, tinted, stretched over its element's rectangle.</summary>
public sealed class Image : Component
{
    /// <summary>The key of the sprite in the host's art catalogue; null draws a plain rectangle of <see cref="Color"/>.</summary>
    public string? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public FillMethod Fill { get; set; } = FillMethod.Simple;

    public float FillAmount { get; set; } = 1f;

    /// <summary>When set, taps on this picture stop here, so a panel shields what lies beneath it.</summary>
    public bool BlocksTaps { get; set; }
}
