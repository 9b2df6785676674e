using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>Pointers that float over the board: whose turn it is, and which tokens may move.</summary>
internal static class IndicatorArt
{
    /// <summary>Bold downward arrow, orange with a white edge, so it stands out on the dark background and on the board.</summary>
    public static void DrawPointer(SKCanvas canvas, SKRect box)
    {
        float s = box.Width;
        SKPoint U(float x, float y) => new(box.Left + x * s, box.Top + y * s);

        using var arrow = new SKPath();
        arrow.MoveTo(U(0.37f, 0.10f));
        arrow.LineTo(U(0.63f, 0.10f));
        arrow.LineTo(U(0.63f, 0.42f));
        arrow.LineTo(U(0.85f, 0.42f));
        arrow.LineTo(U(0.50f, 0.84f));
        arrow.LineTo(U(0.15f, 0.42f));
        arrow.LineTo(U(0.37f, 0.42f));
        arrow.Close();

        using var corners = SKPathEffect.CreateCorner(s * 0.05f);
        ArtKit.Shadow(canvas, arrow, 0, s * 0.03f, s * 0.025f, 120, spread: s * 0.035f);
        using (var edge = ArtKit.Stroke(SKColors.White, s * 0.07f))
        {
            edge.PathEffect = corners;
            canvas.DrawPath(arrow, edge);
        }
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            PathEffect = corners,
            Shader = ArtKit.Vertical(U(0, 0.1f).Y, U(0, 0.84f).Y, new SKColor(0xFF, 0xB7, 0x4D), ArtKit.Darken(Palette.Orange, 0.08f)),
        })
        {
            canvas.DrawPath(arrow, fill);
        }
        using var gloss = ArtKit.Stroke(SKColors.White.WithAlpha(110), s * 0.025f);
        canvas.DrawLine(U(0.44f, 0.17f), U(0.44f, 0.40f), gloss);
    }

    /// <summary>
    /// Location pin over a movable token. White body, dark halo and orange edge: at least one of the three
    /// contrasts with every seat colour.
    /// </summary>
    public static void DrawMarker(SKCanvas canvas, SKRect box)
    {
        float s = box.Width;
        var head = new SKPoint(box.MidX, box.Top + s * 0.37f);
        float radius = s * 0.27f;
        var tip = new SKPoint(box.MidX, box.Top + s * 0.86f);
        using var pin = PinPath(head, radius, tip);

        ArtKit.Shadow(canvas, pin, 0, s * 0.025f, s * 0.025f, 110, spread: s * 0.06f);
        using (var halo = ArtKit.Stroke(Palette.TextDark.WithAlpha(210), s * 0.12f)) canvas.DrawPath(pin, halo);
        using (var edge = ArtKit.Stroke(Palette.Orange, s * 0.07f)) canvas.DrawPath(pin, edge);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(head.Y - radius, tip.Y, SKColors.White, new SKColor(0xEE, 0xEF, 0xF4)),
        })
        {
            canvas.DrawPath(pin, fill);
        }
        using var dot = ArtKit.Fill(Palette.Orange);
        canvas.DrawCircle(head, radius * 0.42f, dot);
    }

    /// <summary>A circle with a point below it, the two tangent lines meeting at the tip.</summary>
    private static SKPath PinPath(SKPoint head, float radius, SKPoint tip)
    {
        float d = tip.Y - head.Y;
        float theta = (float)(Math.Acos(radius / d) * 180 / Math.PI);
        var path = new SKPath();
        path.MoveTo(tip);
        var oval = SKRect.Create(head.X - radius, head.Y - radius, radius * 2, radius * 2);
        path.ArcTo(oval, 90 - theta, -(360 - 2 * theta), false);
        path.Close();
        return path;
    }
}
