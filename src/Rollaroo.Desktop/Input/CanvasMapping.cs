using System.Numerics;
using Rollaroo.Engine;

namespace Rollaroo.Desktop.Input;

/// <summary>
/// The letterboxed fit of the canvas (origin at its centre, y up) into a window (origin top-left, y down):
/// the 720 x 1280 portrait canvas in a window taller than wide, the 1280 x 720 landscape one in a window
/// wider than tall. The same mapping serves drawing (in pixels) and input (in window units).
/// </summary>
internal readonly record struct CanvasMapping(float Scale, float OffsetX, float OffsetY, CanvasShape Shape)
{
    public static CanvasMapping ForWindow(float width, float height)
    {
        var shape = CanvasShape.ForWindow(width, height);
        float scale = MathF.Max(1e-4f, MathF.Min(width / shape.Width, height / shape.Height));

        // Whole-pixel bars keep 1:1 sprite blits on pixel boundaries, which is what keeps them crisp.
        return new CanvasMapping(scale, MathF.Round((width - shape.Width * scale) / 2), MathF.Round((height - shape.Height * scale) / 2), shape);
    }

    public float CanvasWidth => Shape.Width;

    public float CanvasHeight => Shape.Height;

    public float CanvasPixelWidth => CanvasWidth * Scale;

    public float CanvasPixelHeight => CanvasHeight * Scale;

    public Vector2 ToWindow(Vector2 canvas) =>
        new(OffsetX + (canvas.X + CanvasWidth / 2) * Scale, OffsetY + (CanvasHeight / 2 - canvas.Y) * Scale);

    public Vector2 ToCanvas(Vector2 window) =>
        new((window.X - OffsetX) / Scale - CanvasWidth / 2, CanvasHeight / 2 - (window.Y - OffsetY) / Scale);

    /// <summary>Whether a window point lies on the canvas rather than on a letterbox bar.</summary>
    public bool IsOnCanvas(Vector2 window)
    {
        var canvas = ToCanvas(window);
        return MathF.Abs(canvas.X) <= CanvasWidth / 2 && MathF.Abs(canvas.Y) <= CanvasHeight / 2;
    }
}
