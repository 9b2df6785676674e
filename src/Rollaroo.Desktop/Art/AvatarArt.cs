using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>Default player picture: a friendly head-and-shoulders silhouette in the seat's colours.</summary>
internal static class AvatarArt
{
    public static void Draw(SKCanvas canvas, SKRect box, int seat)
    {
        float s = box.Width;
        var seatColour = Palette.Seat(seat);
        var centre = new SKPoint(box.MidX, box.MidY);
        float radius = s / 2f - 0.5f;

        using (var back = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(box.Top, box.Bottom, ArtKit.Lighten(Palette.SeatLight(seat), 0.35f), Palette.SeatLight(seat)),
        })
        {
            canvas.DrawCircle(centre, radius, back);
        }

        canvas.Save();
        using (var clip = new SKPath())
        {
            clip.AddCircle(centre.X, centre.Y, radius);
            canvas.ClipPath(clip, SKClipOperation.Intersect, antialias: true);
        }
        using (var figure = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(box.Top + s * 0.2f, box.Bottom, ArtKit.Lighten(seatColour, 0.1f), ArtKit.Darken(seatColour, 0.1f)),
        })
        {
            canvas.DrawCircle(box.MidX, box.Top + s * 0.39f, s * 0.175f, figure);
            canvas.DrawOval(new SKPoint(box.MidX, box.Top + s * 0.97f), new SKSize(s * 0.34f, s * 0.31f), figure);
        }
        canvas.Restore();

        using var rim = ArtKit.Stroke(ArtKit.Darken(seatColour, 0.05f), Math.Max(1f, s * 0.035f));
        canvas.DrawCircle(centre, radius - rim.StrokeWidth / 2f, rim);
    }
}
