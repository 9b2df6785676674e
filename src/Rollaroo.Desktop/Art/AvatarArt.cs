using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>Default player picture: a friendly head-and-shoulders silhouette in the seat's colours.</summary>
internal static class AvatarArt
{
    public static void Draw(SKCanvas canvas, SKRect box, int seat, SeatPalette palette) => Draw(canvas, box, palette.Seat(seat), palette.SeatLight(seat));

    /// <summary>The seat's shape as a badge: seat-coloured on a white edge, so it stands out from any picture and the board behind.</summary>
    public static void DrawSeatBadge(SKCanvas canvas, SKRect box, int seat, SeatPalette palette)
    {
        float s = box.Width;
        var at = new SKPoint(box.MidX, box.MidY);
        float radius = s * (seat == 1 ? 0.36f : 0.33f);
        using var badge = SeatShape.Path(seat, at, radius);
        using (var edge = ArtKit.Stroke(SKColors.White, s * 0.14f)) canvas.DrawPath(badge, edge);
        using (var fill = ArtKit.Fill(palette.Seat(seat))) canvas.DrawPath(badge, fill);
        using var rim = ArtKit.Stroke(palette.Outline(seat), Math.Max(1f, s * 0.05f));
        canvas.DrawPath(badge, rim);
    }

    /// <summary>A player with no account of their own: the same figure in slate.</summary>
    public static void DrawGuest(SKCanvas canvas, SKRect box) => Draw(canvas, box, Palette.Slate, ArtKit.Lighten(Palette.Slate, 0.6f));

    /// <summary>A computer seat: a friendly robot head.</summary>
    public static void DrawComputer(SKCanvas canvas, SKRect box)
    {
        float s = box.Width;
        var centre = new SKPoint(box.MidX, box.MidY);
        using (var back = ArtKit.Fill(ArtKit.Lighten(Palette.Slate, 0.6f)))
        {
            // The half pixel of inset keeps the antialiased edge inside the box.
            canvas.DrawCircle(centre, s / 2f - 0.5f, back);
        }

        using var metal = ArtKit.Fill(Palette.Slate);
        using var light = ArtKit.Fill(SKColors.White);
        // In a box 100 wide the head is 52 by 44, from 24 to 76 across and 30 to 74 down.
        var head = SKRect.Create(box.Left + s * 0.24f, box.Top + s * 0.3f, s * 0.52f, s * 0.44f);
        canvas.DrawRoundRect(head, s * 0.09f, s * 0.09f, metal);
        // The antenna runs from 0.17 to 0.31 of the height, slightly into the head at 0.30, so no
        // gap shows between them.
        canvas.DrawRect(SKRect.Create(box.MidX - s * 0.02f, box.Top + s * 0.17f, s * 0.04f, s * 0.14f), metal);
        canvas.DrawCircle(box.MidX, box.Top + s * 0.16f, s * 0.05f, metal);
        canvas.DrawCircle(box.MidX - s * 0.11f, box.Top + s * 0.48f, s * 0.065f, light);
        canvas.DrawCircle(box.MidX + s * 0.11f, box.Top + s * 0.48f, s * 0.065f, light);
        canvas.DrawRoundRect(SKRect.Create(box.MidX - s * 0.12f, box.Top + s * 0.61f, s * 0.24f, s * 0.045f), s * 0.02f, s * 0.02f, light);
    }

    /// <summary>
    /// The light colour fills the disc behind; the seat colour gives the figure and, slightly
    /// darkened, the rim.
    /// </summary>
    private static void Draw(SKCanvas canvas, SKRect box, SKColor seatColour, SKColor seatLight)
    {
        float s = box.Width;
        var centre = new SKPoint(box.MidX, box.MidY);
        float radius = s / 2f - 0.5f;

        using (var back = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(box.Top, box.Bottom, ArtKit.Lighten(seatLight, 0.35f), seatLight),
        })
        {
            canvas.DrawCircle(centre, radius, back);
        }

        canvas.Save();
        using (var clip = new SKPath())
        {
            // The shoulders reach down to 1.28 of the box, so without this clip they would spill
            // out of the disc.
            clip.AddCircle(centre.X, centre.Y, radius);
            canvas.ClipPath(clip, SKClipOperation.Intersect, antialias: true);
        }
        using (var figure = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(box.Top + s * 0.2f, box.Bottom, ArtKit.Lighten(seatColour, 0.1f), ArtKit.Darken(seatColour, 0.1f)),
        })
        {
            // The head ends at 0.565 and the shoulders begin at 0.66, which leaves a strip of
            // background as the neck.
            canvas.DrawCircle(box.MidX, box.Top + s * 0.39f, s * 0.175f, figure);
            canvas.DrawOval(new SKPoint(box.MidX, box.Top + s * 0.97f), new SKSize(s * 0.34f, s * 0.31f), figure);
        }
        canvas.Restore();

        // The rim scales with the box, 3.5 at a width of 100, but stays at least 1 so it remains
        // visible on small pictures.
        using var rim = ArtKit.Stroke(ArtKit.Darken(seatColour, 0.05f), Math.Max(1f, s * 0.035f));
        // A stroke straddles its path, so pulling in by half its width puts the outer edge on the
        // disc's own edge.
        canvas.DrawCircle(centre, radius - rim.StrokeWidth / 2f, rim);
    }
}
