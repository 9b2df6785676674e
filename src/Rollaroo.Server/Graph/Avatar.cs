using System.Security.Cryptography;
using System.Text;
using SkiaSharp;

namespace Rollaroo.Server.Graph;

/// <summary>
/// Every id's profile picture, made on the spot: a disc in a colour of the id's own with a white pawn on it. The same
/// id and size always give the same PNG; outside the disc the picture is transparent.
/// </summary>
internal static class Avatar
{
    public static byte[] Png(string id, int width, int height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"No {width}x{height} surface");
        Paint(surface.Canvas, id, width, height);
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>The id's colour: a hue, saturation and lightness from its SHA-256, kept mid-bright so white shows on it.</summary>
    public static SKColor ColourOf(string id)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        return SKColor.FromHsl(((hash[0] << 8) | hash[1]) % 360, 55 + hash[2] % 25, 40 + hash[3] % 15);
    }

    private static void Paint(SKCanvas canvas, string id, int width, int height)
    {
        canvas.Clear(SKColors.Transparent);
        float r = Math.Min(width, height) / 2f, x = width / 2f, y = height / 2f;
        var colour = ColourOf(id);
        using var fill = new SKPaint { IsAntialias = true, Color = colour };
        canvas.DrawCircle(x, y, r, fill);

        // The pawn: a head, a collar, a body flaring down to a wide foot.
        fill.Color = SKColors.White;
        canvas.DrawCircle(x, y - 0.30f * r, 0.17f * r, fill);
        canvas.DrawRoundRect(SKRect.Create(x - 0.22f * r, y - 0.14f * r, 0.44f * r, 0.09f * r), 0.04f * r, 0.04f * r, fill);
        using (var body = new SKPath())
        {
            body.MoveTo(x - 0.11f * r, y - 0.06f * r);
            body.QuadTo(x - 0.12f * r, y + 0.22f * r, x - 0.30f * r, y + 0.38f * r);
            body.LineTo(x + 0.30f * r, y + 0.38f * r);
            body.QuadTo(x + 0.12f * r, y + 0.22f * r, x + 0.11f * r, y - 0.06f * r);
            body.Close();
            canvas.DrawPath(body, fill);
        }

        canvas.DrawRoundRect(SKRect.Create(x - 0.40f * r, y + 0.35f * r, 0.80f * r, 0.14f * r), 0.05f * r, 0.05f * r, fill);

        // A darker rim keeps the disc round on a background of the same hue.
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.06f * r };
        colour.ToHsl(out var hue, out var saturation, out var lightness);
        rim.Color = SKColor.FromHsl(hue, saturation, lightness * 0.7f);
        canvas.DrawCircle(x, y, r - rim.StrokeWidth / 2, rim);
    }
}
