using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>
/// Paints the whole board. Everything is drawn in cell units (the canvas is scaled so one unit is one
/// cell), which keeps the art identical at every size and puts cell (c, r)'s centre at
/// ((c + 7.5) / 15 * w, (7.5 - r) / 15 * h), matching the game's layout maths. Each yard's spots are drawn in its
/// seat's shape, and the centre's triangles carry the shapes too.
/// </summary>
internal static class BoardArt
{
    private const float Line = 0.05f;
    private const float CornerRadius = 0.45f;

    public static void Draw(SKCanvas canvas, int w, int h, SeatPalette palette)
    {
        canvas.Save();
        canvas.Scale(w / 15f, h / 15f);
        // No rounded clip: an anti-aliased clip makes every later draw go through a coverage mask and
        // roughly doubles the cost. Only the face reaches the corners, so it alone is rounded.
        DrawFace(canvas);
        for (int seat = 1; seat <= 4; seat++) DrawYard(canvas, seat, palette);
        DrawTrack(canvas, palette);
        DrawCentre(canvas, palette);
        DrawBorder(canvas, palette);
        canvas.Restore();
    }

    /// <summary>
    /// Rows are subtracted because canvas y grows downwards: the top left cell (-7, 7) has its
    /// centre at (0.5, 0.5).
    /// </summary>
    private static SKPoint P(float c, float r) => new(c + 7.5f, 7.5f - r);

    /// <summary>
    /// The rectangle reaches half a cell each side of P(c, r), so cell (-7, 7) covers 0 to 1 both
    /// ways and row -7 covers 14 to 15 down.
    /// </summary>
    private static SKRect Cell(int c, int r) => new(c + 7f, 7f - r, c + 8f, 8f - r);

    // Only thin margins of the face stay visible, so a flat fill looks the same as a gradient at a
    // fraction of the cost.
    private static void DrawFace(SKCanvas canvas)
    {
        using var face = ArtKit.Fill(Palette.Cream);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(0, 0, 15, 15), CornerRadius), face);
    }

    private static void DrawYard(SKCanvas canvas, int seat, SeatPalette palette)
    {
        var seatColour = palette.Seat(seat);
        var (yc, yr) = BoardArtLayout.YardCentre(seat);
        var centre = P(yc, yr);
        var outer = SKRect.Create(centre.X - 2.8f, centre.Y - 2.8f, 5.6f, 5.6f);
        var outerRound = new SKRoundRect(outer, 0.55f);

        ArtKit.Shadow(canvas, outerRound, 0, 0.07f, 0.09f, 80);
        using (var body = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(outer.Top, outer.Bottom, ArtKit.Lighten(seatColour, 0.14f), ArtKit.Darken(seatColour, 0.1f)),
        })
        {
            canvas.DrawRoundRect(outerRound, body);
        }

        // A light inner edge on top and a dark rim reads as a raised tile without needing lighting maths.
        var bevel = new SKRoundRect(SKRect.Inflate(outer, -0.09f, -0.09f), 0.47f);
        using (var hi = ArtKit.Stroke(SKColors.White.WithAlpha(70), 0.05f)) canvas.DrawRoundRect(bevel, hi);
        using (var rim = ArtKit.Stroke(ArtKit.Darken(seatColour, palette.OutlineDarkening * 0.9f), 0.05f * palette.LineWidth))
            canvas.DrawRoundRect(new SKRoundRect(SKRect.Inflate(outer, -0.025f, -0.025f), 0.53f), rim);

        var plate = SKRect.Create(centre.X - 2.08f, centre.Y - 2.08f, 4.16f, 4.16f);
        var plateRound = new SKRoundRect(plate, 0.5f);
        ArtKit.Shadow(canvas, plateRound, 0, 0.05f, 0.07f, 90);
        using (var plateFill = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(plate.Top, plate.Bottom, SKColors.White, new SKColor(0xF1, 0xF1, 0xF4)),
        })
        {
            canvas.DrawRoundRect(plateRound, plateFill);
        }

        foreach (var (c, r) in BoardArtLayout.YardSlots(seat)) DrawSlot(canvas, P(c, r), seat, palette);
    }

    /// <summary>An empty, slightly sunken resting place for a token in the yard, in the seat's shape.</summary>
    private static void DrawSlot(SKCanvas canvas, SKPoint at, int seat, SeatPalette palette)
    {
        float radius = seat == 1 ? 0.66f : 0.6f;
        var seatColour = palette.Seat(seat);
        using var slot = SeatShape.Path(seat, at, radius);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(at.Y - radius, at.Y + radius, ArtKit.Darken(palette.SeatLight(seat), 0.06f), palette.SeatLight(seat)),
        })
        {
            canvas.DrawPath(slot, fill);
        }

        canvas.Save();
        canvas.ClipPath(slot, SKClipOperation.Intersect, antialias: true);
        using (var inner = ArtKit.Stroke(SKColors.Black.WithAlpha(60), 0.16f))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.06f, true);
            canvas.Save();
            canvas.Translate(0, -0.06f);
            canvas.DrawPath(slot, inner);
            canvas.Restore();
        }
        canvas.Restore();

        using var edge = SeatShape.Path(seat, at, radius - 0.06f);
        using var ring = ArtKit.Stroke(seatColour, 0.12f);
        canvas.DrawPath(edge, ring);
    }

    private static void DrawTrack(SKCanvas canvas, SeatPalette palette)
    {
        var vertical = new SKRoundRect(new SKRect(6, 0, 9, 15), 0);
        var horizontal = new SKRoundRect(new SKRect(0, 6, 15, 9), 0);
        ArtKit.Shadow(canvas, vertical, 0, 0.05f, 0.08f, 70);
        ArtKit.Shadow(canvas, horizontal, 0, 0.05f, 0.08f, 70);
        using (var white = ArtKit.Fill(SKColors.White))
        {
            canvas.DrawRoundRect(vertical, white);
            canvas.DrawRoundRect(horizontal, white);
        }

        for (int seat = 1; seat <= 4; seat++)
        {
            foreach (var (c, r) in BoardArtLayout.HomeColumn(seat)) DrawColouredCell(canvas, c, r, palette.Seat(seat));
            var start = BoardArtLayout.StartCell(seat);
            DrawColouredCell(canvas, start.C, start.R, palette.Seat(seat));
        }

        using (var gridPaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Line * palette.LineWidth, Color = palette.Grid })
        {
            for (int c = -7; c <= 7; c++)
                for (int r = -7; r <= 7; r++)
                    if (BoardArtLayout.IsTrack(c, r)) canvas.DrawRect(Cell(c, r), gridPaint);
        }

        for (int seat = 1; seat <= 4; seat++) DrawStartArrow(canvas, seat);
        foreach (var (c, r) in BoardArtLayout.StarCells()) DrawSafeStar(canvas, c, r);
    }

    private static void DrawColouredCell(SKCanvas canvas, int c, int r, SKColor seatColour)
    {
        var rect = Cell(c, r);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = ArtKit.Vertical(rect.Top, rect.Bottom, ArtKit.Lighten(seatColour, 0.12f), ArtKit.Darken(seatColour, 0.08f)),
        };
        canvas.DrawRect(rect, fill);
        using var hi = ArtKit.Stroke(SKColors.White.WithAlpha(55), 0.04f);
        hi.StrokeCap = SKStrokeCap.Butt;
        canvas.DrawLine(rect.Left + 0.06f, rect.Top + 0.07f, rect.Right - 0.06f, rect.Top + 0.07f, hi);
    }

    private static void DrawStartArrow(SKCanvas canvas, int seat)
    {
        var (c, r) = BoardArtLayout.StartCell(seat);
        var (dc, dr) = BoardArtLayout.StartDirection(seat);
        var centre = P(c, r);
        // The step has y up but canvas angles grow clockwise with y down, hence the minus: a step
        // of (0, 1) gives -90 degrees and turns the right-pointing arrow upwards.
        float degrees = (float)(Math.Atan2(-dr, dc) * 180 / Math.PI);

        using var arrow = new SKPath();
        arrow.MoveTo(-0.36f, -0.1f);
        arrow.LineTo(0.04f, -0.1f);
        arrow.LineTo(0.04f, -0.29f);
        arrow.LineTo(0.38f, 0f);
        arrow.LineTo(0.04f, 0.29f);
        arrow.LineTo(0.04f, 0.1f);
        arrow.LineTo(-0.36f, 0.1f);
        arrow.Close();

        canvas.Save();
        // Translate must come before the rotation so that the arrow turns about its own cell
        // centre and not about the board's corner.
        canvas.Translate(centre);
        canvas.RotateDegrees(degrees);
        // No offset, since the canvas is already turned and an offset would turn with the arrow.
        ArtKit.Shadow(canvas, arrow, 0, 0, 0.04f, 110);
        using (var fill = ArtKit.Fill(SKColors.White))
        {
            fill.PathEffect = SKPathEffect.CreateCorner(0.035f);
            canvas.DrawPath(arrow, fill);
        }
        canvas.Restore();
    }

    private static void DrawSafeStar(SKCanvas canvas, int c, int r)
    {
        var centre = P(c, r);
        using var star = ArtKit.Star(new SKPoint(centre.X, centre.Y + 0.02f), 0.37f, 0.16f);
        using (var fill = ArtKit.Fill(new SKColor(0xDD, 0xE4, 0xE8))) canvas.DrawPath(star, fill);
        using var outline = ArtKit.Stroke(ArtKit.Darken(Palette.Slate, 0.15f), 0.045f);
        canvas.DrawPath(star, outline);
    }

    private static void DrawCentre(SKCanvas canvas, SeatPalette palette)
    {
        var mid = P(0, 0);
        // Each triangle's long edge sits against that seat's home column, so it points at the goal.
        (int Seat, SKPoint A, SKPoint B)[] triangles =
        [
            (1, P(-1.5f, -1.5f), P(1.5f, -1.5f)),
            (2, P(1.5f, -1.5f), P(1.5f, 1.5f)),
            (3, P(1.5f, 1.5f), P(-1.5f, 1.5f)),
            (4, P(-1.5f, 1.5f), P(-1.5f, -1.5f)),
        ];
        foreach (var (seat, a, b) in triangles)
        {
            using var tri = new SKPath();
            tri.MoveTo(a);
            tri.LineTo(b);
            tri.LineTo(mid);
            tri.Close();
            var edgeMid = new SKPoint((a.X + b.X) / 2, (a.Y + b.Y) / 2);
            var seatColour = palette.Seat(seat);
            using var fill = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(edgeMid, mid,
                    [ArtKit.Darken(seatColour, 0.06f), ArtKit.Lighten(seatColour, 0.2f)], null, SKShaderTileMode.Clamp),
            };
            canvas.DrawPath(tri, fill);

            // The seat's shape in white, between the triangle's long edge and the middle.
            var glyphAt = new SKPoint(edgeMid.X + (mid.X - edgeMid.X) * 0.42f, edgeMid.Y + (mid.Y - edgeMid.Y) * 0.42f);
            using var glyph = SeatShape.Path(seat, glyphAt, seat == 1 ? 0.27f : 0.24f);
            using var glyphFill = ArtKit.Fill(SKColors.White.WithAlpha(230));
            canvas.DrawPath(glyph, glyphFill);
            using var glyphEdge = ArtKit.Stroke(palette.Outline(seat), 0.04f);
            canvas.DrawPath(glyph, glyphEdge);
        }

        using var lines = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Line * palette.LineWidth, Color = palette.Grid };
        canvas.DrawLine(P(-1.5f, -1.5f), P(1.5f, 1.5f), lines);
        canvas.DrawLine(P(-1.5f, 1.5f), P(1.5f, -1.5f), lines);
        canvas.DrawRect(new SKRect(6, 6, 9, 9), lines);
    }

    private static void DrawBorder(SKCanvas canvas, SeatPalette palette)
    {
        using var frame = ArtKit.Stroke(palette.Grid, 0.14f);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(0.07f, 0.07f, 14.93f, 14.93f), CornerRadius - 0.07f), frame);
        using var hi = ArtKit.Stroke(SKColors.White.WithAlpha(90), 0.04f);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(0.17f, 0.17f, 14.83f, 14.83f), CornerRadius - 0.17f), hi);
    }
}
