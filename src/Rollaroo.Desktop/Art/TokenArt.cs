/*
 * Paints a piece from back to front: two blurred shadows, a dark rim, a shaded face, a white ring,
 * a sheen and last the number. Every length is a fraction of the box width, so the proportions
 * hold at any size. The rim's dark colour is also passed to DrawNumber as the outline of the
 * digit.
 */
using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>A playing piece seen from above: seat-coloured disc, white ring, token number.</summary>
internal static class TokenArt
{
    public static void Draw(SKCanvas canvas, SKRect box, int seat, int number)
    {
        float s = box.Width;
        float cx = box.MidX;
        // The disc sits a little high to leave room for its shadow: in a box 100 wide it spans 6
        // to 86 from the top, and the soft shadow's oval reaches 90 before blurring.
        float cy = box.Top + s * 0.46f;
        float r = s * 0.40f;
        var seatColour = Palette.Seat(seat);
        var centre = new SKPoint(cx, cy);

        // Contact shadow: tight and dark under the piece, plus a wider soft one for lift.
        using (var soft = ArtKit.Fill(SKColors.Black.WithAlpha(70)))
        {
            soft.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.03f, true);
            canvas.DrawOval(new SKPoint(cx, cy + s * 0.06f), new SKSize(r * 0.98f, r * 0.95f), soft);
        }
        using (var tight = ArtKit.Fill(SKColors.Black.WithAlpha(60)))
        {
            tight.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.012f, true);
            canvas.DrawCircle(cx, cy + s * 0.025f, r, tight);
        }

        var rimDark = ArtKit.Darken(seatColour, 0.32f);
        using (var rim = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(cy - r, cy + r, ArtKit.Darken(seatColour, 0.12f), rimDark),
        })
        {
            canvas.DrawCircle(centre, r, rim);
        }

        // The face covers all but the outer 12% of the radius, which stays visible as the rim.
        float body = r * 0.88f;
        using (var face = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx - body * 0.3f, cy - body * 0.35f), body * 1.5f,
                [ArtKit.Lighten(seatColour, 0.28f), seatColour, ArtKit.Darken(seatColour, 0.12f)],
                [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawCircle(centre, body, face);
        }

        using (var ring = ArtKit.Stroke(SKColors.White, r * 0.085f)) canvas.DrawCircle(centre, r * 0.75f, ring);

        // Soft sheen across the top half, clipped to the face so it never spills onto the rim.
        canvas.Save();
        using (var clip = new SKPath())
        {
            clip.AddCircle(cx, cy, body);
            canvas.ClipPath(clip, SKClipOperation.Intersect, antialias: true);
        }
        using (var sheen = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(cy - body, cy, SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0)),
        })
        {
            // The oval spans cy - body to cy, the same stretch as the gradient, so it has faded to
            // nothing at its lower edge. Near the top it is wider than the face, which is why the
            // clip is needed.
            canvas.DrawOval(new SKPoint(cx, cy - body * 0.5f), new SKSize(body * 0.82f, body * 0.5f), sheen);
        }
        canvas.Restore();

        DrawNumber(canvas, centre, r, number, rimDark);
    }

    private static void DrawNumber(SKCanvas canvas, SKPoint centre, float r, int number, SKColor outline)
    {
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var font = new SKFont(ArtKit.Bold, r * 1.05f) { Edging = SKFontEdging.Antialias, Subpixel = true };
        font.MeasureText(text, out var bounds);
        // The bounds are relative to the text origin, so subtracting their middle centres the
        // glyph itself: with a top of -20 and a bottom of 0, the baseline lands 10 below the
        // centre.
        float x = centre.X - bounds.MidX;
        float y = centre.Y - bounds.MidY;

        // A dark edge keeps white digits legible on the light yellow seat too.
        using (var edge = ArtKit.Stroke(outline, r * 0.13f))
            canvas.DrawText(text, x, y, SKTextAlign.Left, font, edge);
        // Filled after the edge at the same spot, so the white covers the stroke's inner half and
        // only the outer half shows.
        using var fill = ArtKit.Fill(SKColors.White);
        canvas.DrawText(text, x, y, SKTextAlign.Left, font, fill);
    }
}
