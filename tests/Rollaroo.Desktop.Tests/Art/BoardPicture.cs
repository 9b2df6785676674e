using Microsoft.Extensions.Logging.Abstractions;
using Rollaroo.Desktop.Input;
using Rollaroo.Desktop.Rendering;
using Rollaroo.Desktop.Rendering.Software;
using Rollaroo.Engine;
using SkiaSharp;

namespace Rollaroo.Tests.Desktop.Art;

/// <summary>
/// Screenshots of a world without a window: its draws made and composed on the CPU as the software path does, with
/// one store of pictures kept from one screenshot to the next, as a running window keeps its own.
/// </summary>
internal sealed class BoardPicture : IDisposable
{
    private readonly SoftwareImageCache _store = new();
    private readonly SceneWalker _walker;
    private readonly SkiaCompositor _compositor = new();

    public BoardPicture(int width, int height)
    {
        _walker = new SceneWalker(_store, NullLogger.Instance);
        Mapping = CanvasMapping.ForWindow(width, height);
        Width = width;
        Height = height;
    }

    public CanvasMapping Mapping { get; }

    public int Width { get; }

    public int Height { get; }

    public SKBitmap Take(World world)
    {
        var draws = _walker.Walk(world, Mapping);
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        using var region = new SKRegion(new SKRectI(0, 0, Width, Height));
        _compositor.Paint(canvas, region, draws, Mapping);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>The mean colour of the few pixels around a point of the canvas.</summary>
    public SKColor Sample(SKBitmap picture, System.Numerics.Vector2 canvasPoint, int reach = 2)
    {
        var at = Mapping.ToWindow(canvasPoint);
        int x0 = (int)MathF.Round(at.X), y0 = (int)MathF.Round(at.Y);
        int r = 0, g = 0, b = 0, count = 0;
        for (int y = y0 - reach; y <= y0 + reach; y++)
        {
            for (int x = x0 - reach; x <= x0 + reach; x++)
            {
                var pixel = picture.GetPixel(x, y);
                (r, g, b, count) = (r + pixel.Red, g + pixel.Green, b + pixel.Blue, count + 1);
            }
        }

        return new SKColor((byte)(r / count), (byte)(g / count), (byte)(b / count));
    }

    public void Dispose()
    {
        _walker.Dispose();
        _compositor.Dispose();
        _store.Dispose();
    }
}
