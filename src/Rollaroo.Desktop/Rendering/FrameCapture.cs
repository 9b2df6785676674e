using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Rendering;

/// <summary>Reads the frame just drawn back from the renderer and writes it as a PNG.</summary>
internal static unsafe class FrameCapture
{
    /// <summary>Call after drawing and before presenting: after a present the back buffer's content is undefined.</summary>
    public static void SavePng(SDL_Renderer* renderer, string path)
    {
        var read = SDL_RenderReadPixels(renderer, null);
        if (read is null)
        {
            throw new IOException("Could not read the frame back: " + SDL_GetError());
        }

        var surface = SDL_ConvertSurface(read, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        SDL_DestroySurface(read);
        if (surface is null)
        {
            throw new IOException("Could not convert the frame: " + SDL_GetError());
        }

        try
        {
            using var bitmap = new SKBitmap(new SKImageInfo(surface->w, surface->h, SKColorType.Rgba8888, SKAlphaType.Opaque));
            var source = (byte*)surface->pixels;
            var target = (byte*)bitmap.GetPixels();
            int rowBytes = surface->w * 4;
            for (int y = 0; y < surface->h; y++)
            {
                Buffer.MemoryCopy(source + (long)y * surface->pitch, target + (long)y * bitmap.RowBytes, rowBytes, rowBytes);
            }

            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            using var file = File.Create(path);
            data.SaveTo(file);
        }
        finally
        {
            SDL_DestroySurface(surface);
        }
    }
}
