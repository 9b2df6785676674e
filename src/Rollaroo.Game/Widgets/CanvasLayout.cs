using System.Numerics;
using Rollaroo.Engine;

namespace Rollaroo.Game.Widgets;

/// <summary>
/// What every screen shares in either shape of the canvas: the banner's strip along the top, which
/// nothing else may cover, and where a card of a given size rests so that it stays clear of it.
/// </summary>
public static class CanvasLayout
{
    /// <summary>The banner's strip: the top 92 units of the canvas, whichever its shape.</summary>
    public const float BannerHeight = 92;

    /// <summary>The room a card that has to be fitted keeps from the strip and from the canvas's bottom edge.</summary>
    public const float CardMargin = 12;

    /// <summary>
    /// A card that would have to shrink below this to fit a landscape canvas is folded into two columns instead:
    /// at this scale its smallest labels (22 units) would be 12 pixels high in a 16:9 window of 720 pixels.
    /// </summary>
    public const float FoldBelowScale = 0.6f;

    /// <summary>The centre of the banner's strip.</summary>
    public static float BannerY(CanvasShape canvas) => canvas.Height / 2 - BannerHeight / 2;

    /// <summary>The lowest point of the banner's strip: the top of what the rest of the screen may use.</summary>
    public static float BelowBanner(CanvasShape canvas) => canvas.Height / 2 - BannerHeight;

    /// <summary>
    /// Where a card of this size rests and at what scale: at the centre when it stays below the strip there,
    /// else centred in the room below the strip, shrunk as far as it has to be to fit in it.
    /// </summary>
    public static (Vector2 Centre, float Scale) CardPlace(CanvasShape canvas, Vector2 size)
    {
        if (size.Y / 2 <= BelowBanner(canvas) && size.X <= canvas.Width)
        {
            return (Vector2.Zero, 1);
        }

        float roomHeight = canvas.Height - BannerHeight - 2 * CardMargin;
        float scale = MathF.Min(1, MathF.Min(roomHeight / size.Y, (canvas.Width - 2 * CardMargin) / size.X));
        return (new Vector2(0, -BannerHeight / 2), scale);
    }
}
