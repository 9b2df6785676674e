using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>Plain interface pieces: panels, buttons and the timer ring. Labels are drawn by the UI, not here.</summary>
internal static class UiArt
{
    /// <summary>Gap kept around a panel for its shadow; the white card starts this far in from every edge.</summary>
    internal static float PanelInset(int w, int h) => MathF.Round(Math.Clamp(Math.Min(w, h) * 0.03f, 2f, 16f));

    public static void DrawPanel(SKCanvas canvas, int w, int h)
    {
        float inset = PanelInset(w, h);
        var rect = new SKRect(inset, inset, w - inset, h - inset);
        var card = new SKRoundRect(rect, 0.05f * Math.Min(w, h));
        ArtKit.Shadow(canvas, card, 0, inset * 0.3f, inset * 0.3f, 90);
        using var fill = ArtKit.Fill(SKColors.White);
        canvas.DrawRoundRect(card, fill);
    }

    public static void DrawPrimaryButton(SKCanvas canvas, int w, int h)
    {
        float radius = h * 0.25f;
        float lip = Math.Max(1f, MathF.Round(h * 0.08f));
        var full = new SKRoundRect(new SKRect(0, 0, w, h), radius);
        var face = new SKRoundRect(new SKRect(0, 0, w, h - lip), radius);

        using (var edge = ArtKit.Fill(new SKColor(0xE0, 0x6A, 0x00))) canvas.DrawRoundRect(full, edge);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(0, h - lip, new SKColor(0xFF, 0xA7, 0x26), Palette.Orange),
        })
        {
            canvas.DrawRoundRect(face, fill);
        }

        // Thin light line just inside the top edge: a hint of gloss without competing with the label.
        float hiWidth = Math.Max(1f, h * 0.03f);
        using var hi = ArtKit.Stroke(SKColors.White.WithAlpha(80), hiWidth);
        canvas.Save();
        canvas.ClipRect(new SKRect(0, 0, w, h * 0.5f));
        canvas.DrawRoundRect(new SKRoundRect(SKRect.Inflate(face.Rect, -hiWidth, -hiWidth), radius - hiWidth), hi);
        canvas.Restore();
    }

    public static void DrawSecondaryButton(SKCanvas canvas, int w, int h)
    {
        float line = Math.Max(2f, h * 0.045f);
        float radius = h * 0.25f;
        var rect = SKRect.Inflate(new SKRect(0, 0, w, h), -line / 2, -line / 2);
        var shape = new SKRoundRect(rect, radius - line / 2);
        using (var fill = ArtKit.Fill(SKColors.White)) canvas.DrawRoundRect(shape, fill);
        using var outline = ArtKit.Stroke(Palette.Orange, line);
        canvas.DrawRoundRect(shape, outline);
    }

    public static void DrawRing(SKCanvas canvas, SKRect box)
    {
        float thickness = box.Width * 0.12f;
        using var ring = ArtKit.Stroke(SKColors.White, thickness);
        canvas.DrawCircle(box.MidX, box.MidY, box.Width / 2f - thickness / 2f - 0.5f, ring);
    }
}
