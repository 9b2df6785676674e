using System.Numerics;
using Rollaroo.Desktop.Input;
using SkiaSharp;

namespace Rollaroo.Desktop.Rendering.Software;

/// <summary>
/// Which window pixels differ between two frames' draw lists. A pixel outside the bounds of every
/// draw that changed is painted by the same draws in the same order in both frames, so it holds.
/// </summary>
internal static class DirtyRegion
{
    /// <summary>Filtered and anti-aliased edges reach a little past a draw's exact rectangle.</summary>
    public const int Margin = 1;

    /// <summary>Adds the bounds of every draw that appeared, disappeared or changed (old and new bounds).</summary>
    public static void Diff(IReadOnlyList<DrawCommand> before, IReadOnlyList<DrawCommand> after, in CanvasMapping mapping, List<SKRectI> into)
    {
        int prefix = 0;
        int shorter = Math.Min(before.Count, after.Count);
        while (prefix < shorter && before[prefix].Equals(after[prefix]))
        {
            prefix++;
        }

        int suffix = 0;
        while (suffix < shorter - prefix && before[before.Count - 1 - suffix].Equals(after[after.Count - 1 - suffix]))
        {
            suffix++;
        }

        int oldCount = before.Count - prefix - suffix;
        int newCount = after.Count - prefix - suffix;
        if (oldCount == newCount)
        {
            // Draws changed in place (a sprite moved, a tint faded): only those differ.
            for (int i = prefix; i < prefix + oldCount; i++)
            {
                if (!before[i].Equals(after[i]))
                {
                    into.Add(Bounds(before[i], mapping));
                    into.Add(Bounds(after[i], mapping));
                }
            }

            return;
        }

        // Draws came or went: everything between the unchanged ends may have shifted in order.
        for (int i = prefix; i < prefix + oldCount; i++)
        {
            into.Add(Bounds(before[i], mapping));
        }

        for (int i = prefix; i < prefix + newCount; i++)
        {
            into.Add(Bounds(after[i], mapping));
        }
    }

    /// <summary>The window pixels a draw can touch.</summary>
    public static SKRectI Bounds(in DrawCommand draw, in CanvasMapping mapping)
    {
        SKRect box;
        switch (draw.Kind)
        {
            case DrawKind.Quad:
                box = SKRect.Create(draw.X, draw.Y, draw.Width, draw.Height);
                break;
            case DrawKind.TurnedQuad:
                var placement = new ElementPlacement(
                    new Vector2(draw.X + draw.Width / 2, draw.Y + draw.Height / 2), draw.Width, draw.Height, 1, 1, draw.Degrees);
                var (x, y, w, h) = placement.Bounds();
                box = SKRect.Create(x, y, w, h);
                break;
            default:
                var (px, py, pw, ph) = ElementPlacement.Of(draw.Transform, Vector2.Zero, draw.Size, mapping).Bounds();
                box = SKRect.Create(px, py, pw, ph);
                break;
        }

        // Outwards: a pixel the draw only partly covers is still touched.
        return new SKRectI(
            (int)MathF.Floor(box.Left) - Margin, (int)MathF.Floor(box.Top) - Margin,
            (int)MathF.Ceiling(box.Right) + Margin, (int)MathF.Ceiling(box.Bottom) + Margin);
    }
}
