using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Rendering.Software;

/// <summary>
/// The window's own pixel buffer, seen by Skia. It keeps its pixels between updates, so a frame
/// only repaints what changed and hands SDL just those rectangles. A resize makes a new buffer.
/// </summary>
internal sealed unsafe class WindowSurface : IDisposable
{
    private const int MostRects = 16;

    private readonly SDL_Window* _window;
    private SDL_Surface* _surface;
    private IntPtr _pixels;
    private SKImageInfo _info;
    private SKSurface? _skia;

    public WindowSurface(SDL_Window* window) => _window = window;

    public int Width => _info.Width;

    public int Height => _info.Height;

    public SKCanvas Canvas => _skia!.Canvas;

    /// <summary>Readies the buffer for painting; true when it is a new one, whose pixels are undefined.</summary>
    public bool Begin()
    {
        var surface = SDL_GetWindowSurface(_window);
        if (surface is null)
        {
            throw new RendererException("Could not get the window's surface: " + SDL_GetError());
        }

        if (SDL_MUSTLOCK(surface) && !SDL_LockSurface(surface))
        {
            throw new RendererException("Could not lock the window's surface: " + SDL_GetError());
        }

        if (surface == _surface && surface->pixels == _pixels && surface->w == _info.Width && surface->h == _info.Height)
        {
            return false;
        }

        _skia?.Dispose();
        _info = new SKImageInfo(surface->w, surface->h, ColorType(surface->format), AlphaType(surface->format));
        _skia = SKSurface.Create(_info, surface->pixels, surface->pitch)
            ?? throw new RendererException($"Skia cannot draw into a {surface->w} x {surface->h} window surface");
        _surface = surface;
        _pixels = surface->pixels;
        return true;
    }

    public void End()
    {
        if (SDL_MUSTLOCK(_surface))
        {
            SDL_UnlockSurface(_surface);
        }
    }

    /// <summary>Copies the region's pixels to the screen.</summary>
    public void Update(SKRegion region)
    {
        var rects = stackalloc SDL_Rect[MostRects];
        int count = 0;
        using (var iterator = region.CreateRectIterator())
        {
            while (count < MostRects && iterator.Next(out var r))
            {
                rects[count++] = new SDL_Rect { x = r.Left, y = r.Top, w = r.Width, h = r.Height };
            }

            if (iterator.Next(out _))
            {
                // A region in many pieces goes as its bounding box: one copy costs less than many calls.
                var b = region.Bounds;
                rects[0] = new SDL_Rect { x = b.Left, y = b.Top, w = b.Width, h = b.Height };
                count = 1;
            }
        }

        SDL_UpdateWindowSurfaceRects(_window, rects, count);
    }

    /// <summary>The buffer always holds the whole last frame, so it is written as it is.</summary>
    public void SavePng(string path)
    {
        using var pixels = new SKPixmap(_info, _pixels, _surface->pitch);
        FrameCapture.WritePng(pixels, path);
    }

    public byte[] CapturePng()
    {
        using var pixels = new SKPixmap(_info, _pixels, _surface->pitch);
        return FrameCapture.EncodePng(pixels);
    }

    public void Dispose() => _skia?.Dispose();

    private static SKColorType ColorType(SDL_PixelFormat format) => format switch
    {
        // SDL names packed words, high byte first; on a little-endian machine XRGB8888 is B, G, R, X in memory.
        SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 when BitConverter.IsLittleEndian => SKColorType.Bgra8888,
        SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 when BitConverter.IsLittleEndian => SKColorType.Rgba8888,
        _ => throw new RendererException($"The window's pixel format {format} is not one the software renderer draws; try {RenderPathChoice.Variable}=gpu"),
    };

    private static SKAlphaType AlphaType(SDL_PixelFormat format) =>
        format is SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888 ? SKAlphaType.Opaque : SKAlphaType.Premul;
}
