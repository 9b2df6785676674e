using System.Numerics;
using Rollaroo.Desktop.Input;
using SkiaSharp;

namespace Rollaroo.Desktop.Rendering.Software;

/// <summary>
/// Paints draw commands on a CPU canvas the way the GPU path's renderer does: whole-pixel quads
/// copied one to one, turned quads and pies filtered, tints multiplied in premultiplied colour.
/// </summary>
internal sealed class SkiaCompositor : IDisposable
{
    private static readonly SKSamplingOptions Nearest = new(SKFilterMode.Nearest, SKMipmapMode.None);
    private static readonly SKSamplingOptions Linear = new(SKFilterMode.Linear, SKMipmapMode.None);

    private readonly SKPaint _paint = new();
    private readonly SKPath _pie = new();

    /// <summary>Paints the region afresh: letterbox black, then every draw that reaches into it, in order.</summary>
    public void Paint(SKCanvas canvas, SKRegion region, IReadOnlyList<DrawCommand> draws, in CanvasMapping mapping)
    {
        canvas.Save();
        canvas.ClipRegion(region);
        canvas.Clear(SKColors.Black);

        // Art that pokes past the canvas must not paint the letterbox bars.
        canvas.ClipRect(SKRect.Create((int)mapping.OffsetX, (int)mapping.OffsetY,
            MathF.Round(mapping.CanvasPixelWidth), MathF.Round(mapping.CanvasPixelHeight)));
        for (int i = 0; i < draws.Count; i++)
        {
            if (region.Intersects(DirtyRegion.Bounds(draws[i], mapping)))
            {
                Execute(canvas, draws[i], mapping);
            }
        }

        canvas.Restore();
    }

    public void Dispose()
    {
        _paint.Dispose();
        _pie.Dispose();
    }

    private void Execute(SKCanvas canvas, in DrawCommand draw, in CanvasMapping mapping)
    {
        if (((SoftwareImage)draw.Texture).Image is not { } image)
        {
            return;
        }

        using var filter = Tint(draw.Tint);
        switch (draw.Kind)
        {
            case DrawKind.Quad:
                _paint.IsAntialias = false;
                canvas.DrawImage(image, SKRect.Create(draw.X, draw.Y, draw.Width, draw.Height), Nearest, _paint);
                break;
            case DrawKind.TurnedQuad:
                DrawTurned(canvas, image, new Vector2(draw.X + draw.Width / 2, draw.Y + draw.Height / 2), draw.Width, draw.Height, draw.Degrees);
                break;
            default:
                DrawPie(canvas, image, draw, mapping);
                break;
        }

        _paint.ColorFilter = null;
    }

    private void DrawTurned(SKCanvas canvas, SKImage image, Vector2 centre, float width, float height, float degrees)
    {
        _paint.IsAntialias = true;
        canvas.Save();
        canvas.Translate(centre.X, centre.Y);
        canvas.RotateDegrees(degrees);
        canvas.DrawImage(image, SKRect.Create(-width / 2, -height / 2, width, height), Linear, _paint);
        canvas.Restore();
    }

    // The same fan as the GPU path's radial fill, as a clip over the sprite's ordinary picture.
    private void DrawPie(SKCanvas canvas, SKImage image, in DrawCommand draw, in CanvasMapping mapping)
    {
        int segments = RadialFill.Segments(draw.Fill);
        _pie.Reset();
        _pie.MoveTo(Window(Vector2.Zero, draw, mapping));
        for (int k = 0; k <= segments; k++)
        {
            _pie.LineTo(Window(RadialFill.Rim(draw.Fill, k, segments, draw.Size), draw, mapping));
        }

        _pie.Close();
        var placement = ElementPlacement.Of(draw.Transform, Vector2.Zero, draw.Size, mapping);
        canvas.Save();
        canvas.ClipPath(_pie, antialias: true);
        DrawTurned(canvas, image, placement.Centre, placement.Width, placement.Height, placement.ClockwiseDegrees);
        canvas.Restore();
    }

    private static SKPoint Window(Vector2 local, in DrawCommand draw, in CanvasMapping mapping)
    {
        var point = mapping.ToWindow(Vector2.Transform(local, draw.Transform));
        return new SKPoint(point.X, point.Y);
    }

    // White at full strength needs no filter; white faded is the paint's alpha; any other colour
    // multiplies the premultiplied pixels, as the GPU's colour and alpha mods do.
    private SKColorFilter? Tint(Vector4 tint)
    {
        byte alpha = Channel(tint.W);
        bool white = tint.X >= tint.W - 0.002f && tint.Y >= tint.W - 0.002f && tint.Z >= tint.W - 0.002f;
        if (white)
        {
            _paint.Color = new SKColor(255, 255, 255, alpha);
            return null;
        }

        _paint.Color = SKColors.White;
        float a = MathF.Max(tint.W, 1e-6f);
        var filter = SKColorFilter.CreateBlendMode(
            new SKColor(Channel(tint.X / a), Channel(tint.Y / a), Channel(tint.Z / a), alpha), SKBlendMode.Modulate);
        _paint.ColorFilter = filter;
        return filter;
    }

    private static byte Channel(float value) => (byte)Math.Clamp(MathF.Round(value * 255), 0, 255);
}
