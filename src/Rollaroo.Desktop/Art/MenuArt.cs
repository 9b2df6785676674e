/*
 * Each method here paints one menu piece from scratch, straight onto the caller's canvas, and none
 * depends on another having run. Fields, toggles, toasts and the focus ring fill a w by h area
 * from (0, 0), while the trophy, medal and tick sit in a box. Sizes are mostly fractions of that
 * area, so the pieces scale with it, with minimums where a thin line could vanish. Within a method
 * the order of draws decides which part covers another.
 */
using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>The menus' own pieces: fields, toggles, toasts, the keyboard focus ring, and the result badges.</summary>
internal static class MenuArt
{
    public static void DrawField(SKCanvas canvas, int w, int h)
    {
        // Three percent of the height, but at least 1.5, which applies below a height of 50. The
        // shape is inset by the full width, so the outline's outer half stays inside the area.
        float line = Math.Max(1.5f, h * 0.03f);
        var shape = new SKRoundRect(SKRect.Inflate(new SKRect(0, 0, w, h), -line, -line), h * 0.22f);
        using (var fill = ArtKit.Fill(new SKColor(0xF4, 0xF5, 0xF9))) canvas.DrawRoundRect(shape, fill);
        using var outline = ArtKit.Stroke(new SKColor(0xC5, 0xC9, 0xD6), line);
        canvas.DrawRoundRect(shape, outline);
    }

    /// <summary>A pill: orange when on, grey when off; the label says which, so colour is not alone.</summary>
    public static void DrawToggle(SKCanvas canvas, int w, int h, bool on)
    {
        var shape = new SKRoundRect(new SKRect(0, 0, w, h), h / 2f);
        using (var fill = ArtKit.Fill(on ? Palette.Orange : new SKColor(0x9A, 0x9E, 0xAE))) canvas.DrawRoundRect(shape, fill);
        using var edge = ArtKit.Stroke(ArtKit.Darken(on ? Palette.Orange : new SKColor(0x9A, 0x9E, 0xAE), 0.15f), Math.Max(1.5f, h * 0.04f));
        canvas.DrawRoundRect(SKRect.Inflate(shape.Rect, -1, -1), h / 2f - 1, h / 2f - 1, edge);
    }

    public static void DrawToast(SKCanvas canvas, int w, int h)
    {
        // The inset of 2 on each side leaves a height of h - 4, and half of that as radius gives
        // round ends: a height of 44 makes a pill 40 high with radius 20.
        var shape = new SKRoundRect(new SKRect(2, 2, w - 2, h - 2), (h - 4) / 2f);
        using var fill = ArtKit.Fill(new SKColor(0x12, 0x17, 0x33, 0xE6));
        canvas.DrawRoundRect(shape, fill);
    }

    /// <summary>The keyboard focus: a bright outline with a dark edge, visible on light and dark alike.</summary>
    public static void DrawFocusRing(SKCanvas canvas, int w, int h)
    {
        // Six percent of the shorter side, held between 3 and 8: 200 by 60 gives 3.6, while 400 by
        // 200 would give 12 and is cut to 8.
        float line = Math.Clamp(Math.Min(w, h) * 0.06f, 3f, 8f);
        var rect = SKRect.Inflate(new SKRect(0, 0, w, h), -line, -line);
        float radius = Math.Min(rect.Height * 0.3f, 28f);
        // The wider dark stroke goes first on the same path, so 0.4 of a line width shows on
        // either side of the bright one.
        using (var dark = ArtKit.Stroke(new SKColor(0x12, 0x17, 0x33), line * 1.8f)) canvas.DrawRoundRect(rect, radius, radius, dark);
        using var bright = ArtKit.Stroke(new SKColor(0x4F, 0xC3, 0xF7), line);
        canvas.DrawRoundRect(rect, radius, radius, bright);
    }

    public static void DrawTrophy(SKCanvas canvas, SKRect box)
    {
        // Heights are measured in this width-based unit too, so the base ends at 9.2 units and the
        // box must be at least 0.92 of its width high to hold it.
        float u = box.Width / 10f;
        float cx = box.MidX;
        var gold = Palette.Gold;
        using var fill = ArtKit.Fill(gold);
        using var dark = ArtKit.Fill(ArtKit.Darken(gold, 0.25f));
        using var handle = ArtKit.Stroke(ArtKit.Darken(gold, 0.1f), u * 0.8f);

        // Handles go first so the cup hides their inner parts and the outer loops show.
        canvas.DrawCircle(cx - 3.2f * u, box.Top + 3.2f * u, 1.4f * u, handle);
        canvas.DrawCircle(cx + 3.2f * u, box.Top + 3.2f * u, 1.4f * u, handle);
        using var cup = new SKPath();
        cup.MoveTo(cx - 3.4f * u, box.Top + 1.2f * u);
        cup.LineTo(cx + 3.4f * u, box.Top + 1.2f * u);
        cup.CubicTo(cx + 3.4f * u, box.Top + 5.5f * u, cx + 1.5f * u, box.Top + 6.4f * u, cx, box.Top + 6.5f * u);
        cup.CubicTo(cx - 1.5f * u, box.Top + 6.4f * u, cx - 3.4f * u, box.Top + 5.5f * u, cx - 3.4f * u, box.Top + 1.2f * u);
        cup.Close();
        ArtKit.Shadow(canvas, cup, 0, u * 0.3f, u * 0.3f, 70);
        canvas.DrawPath(cup, fill);
        canvas.DrawRect(cx - 0.6f * u, box.Top + 6.4f * u, 1.2f * u, 1.4f * u, dark);
        canvas.DrawRoundRect(new SKRect(cx - 2.4f * u, box.Top + 7.8f * u, cx + 2.4f * u, box.Top + 9.2f * u), u * 0.4f, u * 0.4f, dark);
        using var star = ArtKit.Star(new SKPoint(cx, box.Top + 3.4f * u), 1.3f * u, 0.55f * u);
        using var white = ArtKit.Fill(SKColors.White.WithAlpha(230));
        canvas.DrawPath(star, white);
    }

    public static void DrawMedal(SKCanvas canvas, SKRect box)
    {
        float u = box.Width / 10f;
        float cx = box.MidX;
        using (var ribbon = ArtKit.Fill(Palette.Slate))
        {
            using var left = new SKPath();
            left.MoveTo(cx - 2.6f * u, box.Top + 0.5f * u);
            left.LineTo(cx - 0.8f * u, box.Top + 0.5f * u);
            left.LineTo(cx + 0.6f * u, box.Top + 4.5f * u);
            left.LineTo(cx - 1.2f * u, box.Top + 4.5f * u);
            left.Close();
            canvas.DrawPath(left, ribbon);
            using var right = new SKPath();
            right.MoveTo(cx + 2.6f * u, box.Top + 0.5f * u);
            right.LineTo(cx + 0.8f * u, box.Top + 0.5f * u);
            right.LineTo(cx - 0.6f * u, box.Top + 4.5f * u);
            right.LineTo(cx + 1.2f * u, box.Top + 4.5f * u);
            right.Close();
            canvas.DrawPath(right, ribbon);
        }

        using var disc = ArtKit.Fill(new SKColor(0xB0, 0xBE, 0xC5));
        using var rim = ArtKit.Stroke(Palette.Slate, u * 0.5f);
        // The disc's top is at 3.4 units and the ribbons end at 4.5, so it hides their cut ends;
        // it must be drawn after them.
        canvas.DrawCircle(cx, box.Top + 6.4f * u, 3f * u, disc);
        canvas.DrawCircle(cx, box.Top + 6.4f * u, 3f * u, rim);
        using var star = ArtKit.Star(new SKPoint(cx, box.Top + 6.4f * u), 1.6f * u, 0.7f * u);
        using var white = ArtKit.Fill(SKColors.White);
        canvas.DrawPath(star, white);
    }

    /// <summary>A round tick mark: an empty grey ring, or an orange disc with a white check when chosen.</summary>
    public static void DrawTick(SKCanvas canvas, SKRect box, bool on)
    {
        float r = box.Width / 2 * 0.9f;
        var c = new SKPoint(box.MidX, box.MidY);
        if (!on)
        {
            using var ring = ArtKit.Stroke(new SKColor(0xB8, 0xBC, 0xC8), r * 0.16f);
            // Radius 0.9 plus half the 0.16 stroke reaches 0.98 of r, so the mark hardly changes
            // size when switched on.
            canvas.DrawCircle(c, r * 0.9f, ring);
            return;
        }

        using (var disc = ArtKit.Fill(Palette.Orange)) canvas.DrawCircle(c, r, disc);
        using var check = ArtKit.Stroke(Palette.White, r * 0.22f);
        check.StrokeCap = SKStrokeCap.Round;
        check.StrokeJoin = SKStrokeJoin.Round;
        using var path = new SKPath();
        path.MoveTo(c.X - r * 0.45f, c.Y + r * 0.02f);
        path.LineTo(c.X - r * 0.1f, c.Y + r * 0.36f);
        path.LineTo(c.X + r * 0.48f, c.Y - r * 0.32f);
        canvas.DrawPath(path, check);
    }
}
