using System.Numerics;
using Rollaroo.Desktop.Host;
using Rollaroo.Desktop.Input;

namespace Rollaroo.Tests.Desktop;

public class CanvasMappingTests
{
    // window size -> where the canvas's top-left and bottom-right corners land: the portrait canvas in a window
    // taller than wide (a square one too), the landscape canvas in one wider than tall
    [Theory]
    [InlineData(720, 1280, 0, 0, 720, 1280)]         // exact fit
    [InlineData(360, 640, 0, 0, 360, 640)]           // half size
    [InlineData(1000, 1280, 140, 0, 860, 1280)]      // too wide: bars left and right
    [InlineData(720, 1600, 0, 160, 720, 1440)]       // too tall: bars above and below
    [InlineData(800, 800, 175, 0, 625, 800)]         // square: still portrait
    [InlineData(1280, 720, 0, 0, 1280, 720)]         // landscape, exact fit
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]       // landscape monitor in fullscreen
    [InlineData(1024, 768, 0, 0, 1024, 768)]         // 4:3: a taller landscape canvas, no bars
    [InlineData(721, 720, 0, 0, 721, 720)]           // nearly square: taller still
    [InlineData(2560, 1080, 320, 0, 2240, 1080)]     // wider still: bars left and right
    public void The_canvas_is_centred_and_letterboxed(float width, float height, float left, float top, float right, float bottom)
    {
        var mapping = CanvasMapping.ForWindow(width, height);
        Assert.Equal(width > height, mapping.Shape.IsLandscape);

        float halfWidth = mapping.Shape.Width / 2, halfHeight = mapping.Shape.Height / 2;
        AssertNear(new Vector2(left, top), mapping.ToWindow(new Vector2(-halfWidth, halfHeight)));
        AssertNear(new Vector2(right, bottom), mapping.ToWindow(new Vector2(halfWidth, -halfHeight)));
        AssertNear(new Vector2(width / 2, height / 2), mapping.ToWindow(Vector2.Zero), tolerance: 0.5f);
    }

    [Theory]
    [InlineData(518, 922)]
    [InlineData(1000, 1280)]
    [InlineData(720, 1600)]
    [InlineData(1024, 768)]
    [InlineData(1366, 768)]
    public void Window_and_canvas_points_map_back_and_forth(float width, float height)
    {
        var mapping = CanvasMapping.ForWindow(width, height);
        foreach (var canvas in new[] { Vector2.Zero, new Vector2(-300, 500), new Vector2(123.5f, -611) })
        {
            AssertNear(canvas, mapping.ToCanvas(mapping.ToWindow(canvas)), tolerance: 1e-2f);
        }
    }

    [Fact]
    public void Y_grows_upwards_on_the_canvas()
    {
        var mapping = CanvasMapping.ForWindow(720, 1280);

        Assert.Equal(new Vector2(-260, 540), mapping.ToCanvas(new Vector2(100, 100)));
    }

    [Theory]
    [InlineData(70, 640, false)]    // on the left bar
    [InlineData(930, 640, false)]   // on the right bar
    [InlineData(141, 640, true)]    // just inside the left edge
    [InlineData(500, 5, true)]
    public void Points_on_a_bar_are_off_the_canvas(float x, float y, bool onCanvas) =>
        Assert.Equal(onCanvas, CanvasMapping.ForWindow(1000, 1280).IsOnCanvas(new Vector2(x, y)));

    [Theory]
    [InlineData(1280, 1024, 518, 922)]     // a landscape screen: 90% of its height, portrait
    [InlineData(1920, 1040, 526, 936)]
    [InlineData(600, 2000, 540, 960)]      // a narrow, tall screen: limited by its width
    [InlineData(0, 0, 540, 960)]           // no display information
    [InlineData(200, 300, 405, 720)]       // never smaller than the minimum
    public void The_first_window_fits_the_screen(int usableWidth, int usableHeight, int width, int height) =>
        Assert.Equal((width, height), WindowSizing.Initial(usableWidth, usableHeight));

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
