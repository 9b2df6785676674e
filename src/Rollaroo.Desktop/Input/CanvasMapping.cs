using System.Numerics;

namespace Rollaroo.Desktop.Input;

/// <summary>
/// The letterboxed fit of the 720 x 1280 portrait canvas (origin at its centre, y up) into a window
/// (origin top-left, y down). The same mapping serves drawing (in pixels) and input (in window units).
/// </summary>
internal readonly record struct CanvasMapping(float Scale, float OffsetX, float OffsetY)
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;

    public static CanvasMapping ForWindow(float width, float height)
    {
        float scale = MathF.Max(1e-4f, MathF.Min(width / CanvasWidth, height / CanvasHeight));

        // Whole-pixel bars keep 1:1 sprite blits on pixel boundaries, which is what keeps them crisp.
        return new CanvasMapping(scale, MathF.Round((width - CanvasWidth * scale) / 2), MathF.Round((height - CanvasHeight * scale) / 2));
    }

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
