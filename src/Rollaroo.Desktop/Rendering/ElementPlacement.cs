using System.Numerics;
using Rollaroo.Desktop.Input;

namespace Rollaroo.Desktop.Rendering;

/// <summary>Where an element's rectangle lands in the window: centre, pixel size and clockwise angle.</summary>
internal readonly record struct ElementPlacement(Vector2 Centre, float Width, float Height, float ScaleX, float ScaleY, float ClockwiseDegrees)
{
    public bool IsRotated => MathF.Abs(ClockwiseDegrees) > 0.01f;

    /// <summary>A sub-rectangle of an element (local centre and size, layout units) through its canvas transform and the window mapping.</summary>
    public static ElementPlacement Of(in Matrix3x2 localToCanvas, Vector2 localCentre, Vector2 localSize, in CanvasMapping mapping)
    {
        var m = localToCanvas;
        float scaleX = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float scaleY = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float counterClockwise = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var centre = mapping.ToWindow(Vector2.Transform(localCentre, m));
        return new ElementPlacement(
            centre,
            localSize.X * scaleX * mapping.Scale,
            localSize.Y * scaleY * mapping.Scale,
            scaleX * mapping.Scale,
            scaleY * mapping.Scale,
            -counterClockwise);
    }

    /// <summary>The window's axis-aligned box around the (possibly turned) rectangle.</summary>
    public (float X, float Y, float Width, float Height) Bounds()
    {
        float radians = ClockwiseDegrees * (MathF.PI / 180f);
        float cos = MathF.Abs(MathF.Cos(radians));
        float sin = MathF.Abs(MathF.Sin(radians));
        float w = Width * cos + Height * sin;
        float h = Width * sin + Height * cos;
        return (Centre.X - w / 2, Centre.Y - h / 2, w, h);
    }
}
