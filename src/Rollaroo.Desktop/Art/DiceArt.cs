using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>The die: still faces for results, and a short tumbling loop played while it rolls.</summary>
internal static class DiceArt
{
    private static readonly SKColor PipColour = Palette.TextDark;

    // Pip centres on a face, in face units (0..1), for each value.
    private static readonly (float X, float Y)[][] Pips =
    [
        [],
        [(0.5f, 0.5f)],
        [(0.27f, 0.27f), (0.73f, 0.73f)],
        [(0.27f, 0.27f), (0.5f, 0.5f), (0.73f, 0.73f)],
        [(0.27f, 0.27f), (0.73f, 0.27f), (0.27f, 0.73f), (0.73f, 0.73f)],
        [(0.27f, 0.27f), (0.73f, 0.27f), (0.5f, 0.5f), (0.27f, 0.73f), (0.73f, 0.73f)],
        [(0.27f, 0.25f), (0.73f, 0.25f), (0.27f, 0.5f), (0.73f, 0.5f), (0.27f, 0.75f), (0.73f, 0.75f)],
    ];

    // One tumble: each frame turns further and shows another face, with a small bounce in size.
    private static readonly (float Degrees, int Face, float Scale)[] RollFrames =
    [
        (18f, 3, 0.94f), (76f, 5, 1.0f), (137f, 2, 0.95f), (199f, 6, 0.99f), (258f, 1, 0.94f), (317f, 4, 1.0f),
    ];

    public static void DrawStill(SKCanvas canvas, SKRect box, int value)
    {
        float side = box.Width * 0.76f;
        var centre = new SKPoint(box.MidX, box.Top + box.Height * 0.47f);
        DrawDie(canvas, centre, side, 0f, value, shadow: true);
    }

    public static void DrawRolling(SKCanvas canvas, SKRect box, int frame)
    {
        var (degrees, face, scale) = RollFrames[frame];
        // Rotated, the die's diagonal must still fit inside the bitmap together with its shadow.
        float side = box.Width * 0.6f * scale;
        var centre = new SKPoint(box.MidX, box.MidY - box.Height * 0.02f);

        // Fading ghosts trailing behind the turn read as motion smear.
        (float Lag, byte Alpha)[] trail = [(26f, 45), (13f, 90)];
        foreach (var (lag, alpha) in trail)
        {
            using var ghost = new SKPaint
            {
                Color = SKColors.White.WithAlpha(alpha),
                ImageFilter = SKImageFilter.CreateBlur(side * 0.03f, side * 0.03f),
            };
            canvas.SaveLayer(ghost);
            DrawDie(canvas, centre, side, degrees - lag, face, shadow: false);
            canvas.Restore();
        }

        using var smear = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(side * 0.008f, side * 0.008f) };
        canvas.SaveLayer(smear);
        DrawDie(canvas, centre, side, degrees, face, shadow: true);
        canvas.Restore();
    }

    private static void DrawDie(SKCanvas canvas, SKPoint centre, float side, float degrees, int value, bool shadow)
    {
        canvas.Save();
        canvas.Translate(centre);
        canvas.RotateDegrees(degrees);

        float half = side / 2f;
        float radius = side * 0.19f;
        var faceRect = new SKRect(-half, -half, half, half);
        var body = new SKRoundRect(faceRect, radius);

        if (shadow)
        {
            // The shadow falls straight down on screen whatever the die's rotation.
            canvas.Save();
            canvas.RotateDegrees(-degrees);
            canvas.Translate(0, side * 0.07f);
            canvas.RotateDegrees(degrees);
            using var sh = ArtKit.Fill(SKColors.Black.WithAlpha(85));
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, side * 0.05f, true);
            canvas.DrawRoundRect(body, sh);
            canvas.Restore();
        }

        // Darker base peeking out below gives the die some thickness; like the shadow it sits lower on
        // screen, not along the die's own turned axis.
        canvas.Save();
        canvas.RotateDegrees(-degrees);
        canvas.Translate(0, side * 0.03f);
        canvas.RotateDegrees(degrees);
        using (var edge = ArtKit.Fill(new SKColor(0xC5, 0xC8, 0xD6))) canvas.DrawRoundRect(body, edge);
        canvas.Restore();
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(-half * 0.4f, -half * 0.5f), side * 1.1f,
                [SKColors.White, new SKColor(0xF3, 0xF4, 0xF8), new SKColor(0xDF, 0xE2, 0xEA)],
                [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawRoundRect(body, fill);
        }
        using (var rim = ArtKit.Stroke(new SKColor(0xB8, 0xBC, 0xCC), side * 0.012f)) canvas.DrawRoundRect(body, rim);

        float pip = side * 0.088f;
        foreach (var (px, py) in Pips[value])
        {
            var at = new SKPoint(-half + px * side, -half + py * side);
            using var hole = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(at.X - pip * 0.3f, at.Y - pip * 0.35f), pip * 1.3f,
                    [ArtKit.Lighten(PipColour, 0.25f), PipColour], null, SKShaderTileMode.Clamp),
            };
            canvas.DrawCircle(at, pip, hole);
            using var lip = ArtKit.Stroke(SKColors.White.WithAlpha(160), side * 0.01f);
            canvas.DrawArc(SKRect.Create(at.X - pip, at.Y - pip, pip * 2, pip * 2), 20, 120, false, lip);
        }
        canvas.Restore();
    }
}
