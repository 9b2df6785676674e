using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>Small drawing helpers shared by the sprite painters.</summary>
internal static class ArtKit
{
    public static SKTypeface Bold => FontLocator.Bold;

    /// <summary>Mixes a colour toward black; amount 0 keeps it, 1 gives black.</summary>
    public static SKColor Darken(SKColor c, float amount) => Mix(c, SKColors.Black, amount);

    /// <summary>Mixes a colour toward white; amount 0 keeps it, 1 gives white.</summary>
    public static SKColor Lighten(SKColor c, float amount) => Mix(c, SKColors.White, amount);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        static byte Lerp(byte x, byte y, float t) => (byte)Math.Round(x + (y - x) * t);
        return new SKColor(Lerp(a.Red, b.Red, t), Lerp(a.Green, b.Green, t), Lerp(a.Blue, b.Blue, t), Lerp(a.Alpha, b.Alpha, t));
    }

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// Casts a soft shadow of a shape (drawn separately, on top). A blurred mask is far cheaper than a
    /// drop-shadow image filter, which would allocate a layer the size of the whole canvas.
    /// </summary>
    public static void Shadow(SKCanvas canvas, SKPath shape, float dx, float dy, float sigma, byte alpha, float spread = 0f)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = SKColors.Black.WithAlpha(alpha),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma, true),
            Style = spread > 0 ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Fill,
            StrokeWidth = spread * 2,
            StrokeJoin = SKStrokeJoin.Round,
        };
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawPath(shape, paint);
        canvas.Restore();
    }

    /// <summary>Rounded-rect shadow; kept as a round rect so Skia can use its fast nine-patch blur.</summary>
    public static void Shadow(SKCanvas canvas, SKRoundRect shape, float dx, float dy, float sigma, byte alpha)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = SKColors.Black.WithAlpha(alpha),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma, true),
        };
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawRoundRect(shape, paint);
        canvas.Restore();
    }

    public static SKShader Vertical(float top, float bottom, SKColor a, SKColor b) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), [a, b], null, SKShaderTileMode.Clamp);

    /// <summary>Five-pointed star with one point straight up on screen.</summary>
    public static SKPath Star(SKPoint centre, float outer, float inner)
    {
        var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float radius = i % 2 == 0 ? outer : inner;
            double angle = -Math.PI / 2 + i * Math.PI / 5;
            var p = new SKPoint(centre.X + radius * (float)Math.Cos(angle), centre.Y + radius * (float)Math.Sin(angle));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    /// <summary>The largest centred square inside a w x h area, for sprites that are square by nature.</summary>
    public static SKRect CentredSquare(int w, int h)
    {
        float s = Math.Min(w, h);
        return SKRect.Create((w - s) / 2f, (h - s) / 2f, s, s);
    }
}
