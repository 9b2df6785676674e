/*
 * Fills the canvas with the gradient, then lays a brick-like grid of faint, tilted dice faces over
 * it. Values and tilts come from the grid position alone, so the same size gives the same picture
 * on each draw.
 */
using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>The app background: deep blue gradient with a barely-there scatter of dice pips.</summary>
internal static class BackdropArt
{
    public static void Draw(SKCanvas canvas, int w, int h)
    {
        using (var gradient = new SKPaint { Shader = ArtKit.Vertical(0, h, Palette.BackgroundTop, Palette.BackgroundBottom) })
            canvas.DrawRect(0, 0, w, h, gradient);

        // Tile size follows the longer side so the pattern density looks the same in any window shape.
        float tile = Math.Max(w, h) / 11f;
        float pip = tile * 0.05f;
        using var paint = ArtKit.Fill(SKColors.White.WithAlpha(14));
        // The extra column and row carry the pattern past the far edges: 1100 by 550 gives tiles
        // of 100, 12 columns and 7 rows.
        int cols = (int)Math.Ceiling(w / tile) + 1;
        int rows = (int)Math.Ceiling(h / tile) + 1;
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < cols; i++)
            {
                // Stays within 1 to 6; column 1, row 1 gives 5 % 6 + 1 = 6.
                int value = (i * 2 + j * 3) % 6 + 1;
                float offset = j % 2 == 0 ? 0 : tile / 2;
                var centre = new SKPoint(i * tile + offset, j * tile + tile / 2);
                canvas.Save();
                canvas.Translate(centre);
                // Tilts run from -20 to 19 degrees; column 1, row 1 gives 90 % 40 - 20 = -10.
                canvas.RotateDegrees(((i * 37 + j * 53) % 40) - 20);
                DrawFacePips(canvas, value, tile * 0.36f, pip, paint);
                canvas.Restore();
            }
        }
    }

    private static void DrawFacePips(SKCanvas canvas, int value, float face, float pip, SKPaint paint)
    {
        float q = face / 2f;
        void Dot(float x, float y) => canvas.DrawCircle(x * q, y * q, pip, paint);
        // The tests add up to the face: 5 is the centre plus four corners, 6 the corners plus the
        // two side dots.
        if (value % 2 == 1) Dot(0, 0);
        if (value >= 2) { Dot(-1, -1); Dot(1, 1); }
        if (value >= 4) { Dot(1, -1); Dot(-1, 1); }
        if (value == 6) { Dot(-1, 0); Dot(1, 0); }
    }
}
