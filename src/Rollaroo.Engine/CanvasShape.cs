using System.Numerics;

namespace Rollaroo.Engine;

/// <summary>
/// The size of the canvas the element tree is laid out on, in layout units (origin at its centre, y up):
/// 720 x 1280 for a window taller than wide; 1280 wide for one wider than tall, and as tall as the window's
/// shape makes it but never under 720, so a 4:3 window gets more room above and below rather than bars.
/// The host picks it from its window.
/// </summary>
public readonly record struct CanvasShape(float Width, float Height)
{
    public static readonly CanvasShape Portrait = new(720, 1280);

    /// <summary>The landscape canvas of a 16:9 window (or any wider one), the least room a landscape layout has.</summary>
    public static readonly CanvasShape Landscape = new(1280, 720);

    public bool IsLandscape => Width > Height;

    public Vector2 Size => new(Width, Height);

    /// <summary>The shape for a window of this size: landscape only when the window is wider than tall.</summary>
    public static CanvasShape ForWindow(float width, float height) =>
        width > height && height > 0
            ? new CanvasShape(Landscape.Width, MathF.Max(Landscape.Height, Landscape.Width * height / width))
            : Portrait;
}
