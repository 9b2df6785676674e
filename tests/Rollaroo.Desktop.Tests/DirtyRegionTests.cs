/*
 * Checks DirtyRegion.Diff against a table of cases, each with the draws before, the draws after
 * and the rectangles to repaint. The test looks a case up by name, runs Diff and compares the
 * results as sets, with each expected rectangle first grown by DirtyRegion.Margin. Draws are given
 * in window pixels from the top left, so a Quad at 10, 10 of size 20 by 20 is expected as 10, 10
 * to 30, 30.
 */
using System.Numerics;
using Rollaroo.Desktop.Input;
using Rollaroo.Desktop.Rendering;
using Rollaroo.Desktop.Rendering.Software;
using SkiaSharp;

namespace Rollaroo.Tests.Desktop;

/// <summary>Which pixels the CPU path repaints when one frame's draws follow another's.</summary>
public class DirtyRegionTests
{
    private static readonly CachedTexture Backdrop = new SoftwareImage(null, 100, 100, opaque: true, 0);
    private static readonly CachedTexture Token = new SoftwareImage(null, 20, 20, opaque: false, 0);
    private static readonly CachedTexture Marker = new SoftwareImage(null, 10, 10, opaque: false, 0);
    private static readonly Vector4 White = Vector4.One;
    /// <summary>
    /// Static fields are set in the order written, so this has to stay below Backdrop and White and
    /// above Cases. Placed above White, it would get an all-zero tint.
    /// </summary>
    private static readonly DrawCommand Back = Quad(Backdrop, 0, 0, 100, 100);

    // case -> the draws before, the draws after, and the rectangles (left, top, right, bottom) that must be repainted
    private static readonly Dictionary<string, (DrawCommand[] Before, DrawCommand[] After, (int, int, int, int)[] Dirty)> Cases = new()
    {
        ["unchanged"] = ([Back, Quad(Token, 10, 10, 20, 20)], [Back, Quad(Token, 10, 10, 20, 20)], []),
        ["moved"] = ([Back, Quad(Token, 10, 10, 20, 20)], [Back, Quad(Token, 40, 10, 20, 20)], [(10, 10, 30, 30), (40, 10, 60, 30)]),
        ["removed between"] = ([Back, Quad(Marker, 5, 5, 10, 10), Quad(Token, 10, 10, 20, 20)], [Back, Quad(Token, 10, 10, 20, 20)], [(5, 5, 15, 15)]),
        ["removed last"] = ([Back, Quad(Token, 10, 10, 20, 20)], [Back], [(10, 10, 30, 30)]),
        ["appeared"] = ([Back], [Back, Quad(Marker, 70, 70, 10, 10)], [(70, 70, 80, 80)]),
        ["tint changed"] = ([Back, Quad(Token, 10, 10, 20, 20)], [Back, Quad(Token, 10, 10, 20, 20, new Vector4(0.2f, 0.2f, 0.2f, 0.4f))], [(10, 10, 30, 30)]),
        ["turned"] = ([Back, Turned(Token, 40, 40, 20, 20, 0)], [Back, Turned(Token, 40, 40, 20, 20, 45)], [(40, 40, 60, 60), (35, 35, 65, 65)]),
        ["two apart"] = ([Back, Quad(Token, 0, 0, 20, 20), Quad(Marker, 50, 50, 10, 10), Quad(Token, 80, 80, 20, 20)],
                         [Back, Quad(Token, 0, 2, 20, 20), Quad(Marker, 50, 50, 10, 10), Quad(Token, 80, 78, 20, 20)],
                         [(0, 0, 20, 20), (0, 2, 20, 22), (80, 80, 100, 100), (80, 78, 100, 98)]),
    };

    /// <summary>
    /// Taken from the table's keys, so a case added there runs without another change.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Only_the_bounds_of_draws_that_came_went_or_changed_are_dirty(string name)
    {
        var (before, after, expected) = Cases[name];
        var dirty = new List<SKRectI>();

        DirtyRegion.Diff(before, after, CanvasMapping.ForWindow(100, 100), dirty);

        var want = expected.Select(r => Box(r)).ToHashSet();
        // Order and repeats do not count, but each rectangle must match exactly, so two merged
        // into one larger box would fail. For "unchanged", nothing at all may be reported.
        Assert.Equal(want.OrderBy(Key), dirty.Distinct().OrderBy(Key));
    }

    private static SKRectI Box((int Left, int Top, int Right, int Bottom) r)
    {
        var box = new SKRectI(r.Left, r.Top, r.Right, r.Bottom);
        box.Inflate(DirtyRegion.Margin, DirtyRegion.Margin);
        return box;
    }

    private static string Key(SKRectI r) => $"{r.Left,5}{r.Top,5}{r.Right,5}{r.Bottom,5}";

    private static DrawCommand Quad(CachedTexture texture, float x, float y, float width, float height, Vector4? tint = null) =>
        new(DrawKind.Quad, texture, x, y, width, height, 0, tint ?? White);

    /// <summary>
    /// The turn is about the centre: a 20 by 20 square at 40, 40 has its centre at 50, 50 and a
    /// half diagonal of 14.14, so at 45 degrees it spans 35.86 to 64.14, which rounds outwards to
    /// the 35 to 65 expected above.
    /// </summary>
    private static DrawCommand Turned(CachedTexture texture, float x, float y, float width, float height, float degrees) =>
        new(DrawKind.TurnedQuad, texture, x, y, width, height, degrees, White);
}
