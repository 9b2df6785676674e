using System.Numerics;
using Rollaroo.Engine;

namespace Rollaroo.Game.Widgets;

/// <summary>
/// A card far taller than a landscape canvas laid out side by side instead: its upper part as the left column,
/// the rest as the right one, split where no part is cut and the two columns come out most nearly as tall.
/// </summary>
public static class CardFold
{
    /// <summary>The room each column keeps above and below its parts.</summary>
    public const float Padding = 30;

    /// <summary>The folded card's size and where each part goes, or null when no split leaves every part whole.</summary>
    public static (Vector2 Size, Dictionary<Element, Vector2> Positions)? Fold(Vector2 cardSize, IReadOnlyList<Element> parts)
    {
        var ordered = parts.OrderByDescending(Top).ToList();
        int best = -1;
        float bestHeight = float.MaxValue;
        for (int split = 1; split < ordered.Count; split++)
        {
            float upperBottom = ordered.Take(split).Min(Bottom);
            float lowerTop = ordered.Skip(split).Max(Top);
            if (upperBottom < lowerTop)
            {
                continue;
            }

            float height = MathF.Max(Span(ordered.Take(split)), Span(ordered.Skip(split)));
            if (height < bestHeight)
            {
                (best, bestHeight) = (split, height);
            }
        }

        if (best < 0)
        {
            return null;
        }

        var positions = new Dictionary<Element, Vector2>();
        Place(ordered.Take(best).ToList(), -cardSize.X / 2, positions);
        Place(ordered.Skip(best).ToList(), cardSize.X / 2, positions);
        return (new Vector2(cardSize.X * 2, bestHeight + 2 * Padding), positions);
    }

    // A column's parts keep their places among themselves, centred on the card's middle height.
    private static void Place(List<Element> column, float x, Dictionary<Element, Vector2> positions)
    {
        float middle = (column.Max(Top) + column.Min(Bottom)) / 2;
        foreach (var part in column)
        {
            positions[part] = part.Position + new Vector2(x, -middle);
        }
    }

    private static float Span(IEnumerable<Element> column) => column.Max(Top) - column.Min(Bottom);

    private static float Top(Element part) => part.Position.Y + part.Size.Y * part.Scale.Y / 2;

    private static float Bottom(Element part) => part.Position.Y - part.Size.Y * part.Scale.Y / 2;
}
