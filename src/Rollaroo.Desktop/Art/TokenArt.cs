using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>A playing piece seen from above, in its seat's shape: seat-coloured body, white ring, token number.</summary>
internal static class TokenArt
{
    public static void Draw(SKCanvas canvas, SKRect box, int seat, int number, SeatPalette palette)
    {
        float s = box.Width;
        float cx = box.MidX;
        float cy = box.Top + s * 0.46f;
        // The shapes reach a little past their radius (the star's and the diamond's points), so they are drawn smaller.
        float r = s * seat switch { 1 => 0.40f, 2 => 0.42f, _ => 0.37f };
        var seatColour = palette.Seat(seat);
        var centre = new SKPoint(cx, cy);
        using var outline = SeatShape.Path(seat, centre, r);
        using var face = SeatShape.Path(seat, centre, r * 0.88f);
        using var ringShape = SeatShape.Path(seat, centre, r * 0.72f);

        // Contact shadow: tight and dark under the piece, plus a wider soft one for lift.
        ArtKit.Shadow(canvas, outline, 0, s * 0.06f, s * 0.03f, 70);
        ArtKit.Shadow(canvas, outline, 0, s * 0.025f, s * 0.012f, 60);

        var rimDark = palette.Outline(seat);
        using (var rim = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(cy - r, cy + r, ArtKit.Darken(seatColour, 0.12f), rimDark),
        })
        {
            canvas.DrawPath(outline, rim);
        }

        float body = r * 0.88f;
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx - body * 0.3f, cy - body * 0.35f), body * 1.5f,
                [ArtKit.Lighten(seatColour, 0.28f), seatColour, ArtKit.Darken(seatColour, 0.12f)],
                [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawPath(face, fill);
        }

        using (var ring = ArtKit.Stroke(SKColors.White, r * 0.085f)) canvas.DrawPath(ringShape, ring);

        // Soft sheen across the top half, clipped to the face so it never spills onto the rim.
        canvas.Save();
        canvas.ClipPath(face, SKClipOperation.Intersect, antialias: true);
        using (var sheen = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(cy - body, cy, SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0)),
        })
        {
            canvas.DrawOval(new SKPoint(cx, cy - body * 0.5f), new SKSize(body * 0.82f, body * 0.5f), sheen);
        }
        canvas.Restore();

        DrawNumber(canvas, centre, r, number, rimDark);
    }

    private static void DrawNumber(SKCanvas canvas, SKPoint centre, float r, int number, SKColor outline)
    {
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var font = new SKFont(ArtKit.Bold, r * 0.95f) { Edging = SKFontEdging.Antialias, Subpixel = true };
        font.MeasureText(text, out var bounds);
        float x = centre.X - bounds.MidX;
        float y = centre.Y - bounds.MidY;

        // A dark edge keeps white digits legible on the light yellow seat too.
        using (var edge = ArtKit.Stroke(outline, r * 0.16f))
            canvas.DrawText(text, x, y, SKTextAlign.Left, font, edge);
        using var fill = ArtKit.Fill(SKColors.White);
        canvas.DrawText(text, x, y, SKTextAlign.Left, font, fill);
    }
}
