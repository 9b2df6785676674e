using System.Numerics;

namespace Rollaroo.Engine;

/// <summary>
/// The size of the canvas the element tree is laid out on, in layout units (origin at its centre, y up):
/// tall for a window taller than wide, wide for one wider than tall. The host picks it from its window.
/// </summary>
public readonly record struct CanvasShape(float Width, float Height)
{
    public static readonly CanvasShape Portrait = new(720, 1280);

    public static readonly CanvasShape Landscape = new(1280, 720);

    public bool IsLandscape => Width > Height;

    public Vector2 Size => new(Width, Height);

    /// <summary>The shape for a window of this size: wide only when the window is wider than tall.</summary>
    public static CanvasShape ForWindow(float width, float height) => width > height ? Landscape : Portrait;
}
