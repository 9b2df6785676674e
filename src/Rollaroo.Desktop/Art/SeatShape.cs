using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>
/// The shape each seat carries beside its colour, so that seats differ in outline as well: seat 1 a circle, 2 a
/// square, 3 a diamond, 4 a star. Tokens, yard spots and the seat panels' badges are drawn in it.
/// </summary>
public static class SeatShape
{
    /// <summary>The seat's shape around a centre, about as large as a circle of <paramref name="radius"/>.</summary>
    public static SKPath Path(int seat, SKPoint centre, float radius)
    {
        var path = new SKPath();
        switch (seat)
        {
            case 1:
                path.AddCircle(centre.X, centre.Y, radius);
                break;
            case 2:
                float half = radius * 0.86f;
                path.AddRoundRect(new SKRoundRect(SKRect.Create(centre.X - half, centre.Y - half, half * 2, half * 2), radius * 0.2f));
                break;
            case 3:
                Polygon(path, centre, [radius * 1.12f, radius * 1.12f, radius * 1.12f, radius * 1.12f], -Math.PI / 2, radius * 0.16f);
                break;
            case 4:
                Polygon(path, centre, [radius * 1.1f, radius * 0.66f, radius * 1.1f, radius * 0.66f, radius * 1.1f, radius * 0.66f,
                    radius * 1.1f, radius * 0.66f, radius * 1.1f, radius * 0.66f], -Math.PI / 2, radius * 0.12f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(seat), seat, "Seats are numbered 1..4.");
        }

        return path;
    }

    // A polygon with its first corner at startAngle, its corners rounded by a little.
    private static void Polygon(SKPath path, SKPoint centre, float[] radii, double startAngle, float rounding)
    {
        using var sharp = new SKPath();
        for (int i = 0; i < radii.Length; i++)
        {
            double angle = startAngle + i * 2 * Math.PI / radii.Length;
            var p = new SKPoint(centre.X + radii[i] * (float)Math.Cos(angle), centre.Y + radii[i] * (float)Math.Sin(angle));
            if (i == 0) sharp.MoveTo(p); else sharp.LineTo(p);
        }

        sharp.Close();
        using var corners = SKPathEffect.CreateCorner(rounding);
        using var paint = new SKPaint { PathEffect = corners, Style = SKPaintStyle.Fill };
        if (!paint.GetFillPath(sharp, path))
        {
            path.AddPath(sharp);
        }
    }
}
