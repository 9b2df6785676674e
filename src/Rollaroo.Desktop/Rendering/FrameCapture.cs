using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Rendering;

/// <summary>Encodes a frame as a PNG: read back from the GPU renderer, or straight from pixels in memory.</summary>
internal static unsafe class FrameCapture
{
    /// <summary>Call after drawing and before presenting: after a present the back buffer's content is undefined.</summary>
    public static void SavePng(SDL_Renderer* renderer, string path) => WriteFile(ReadPng(renderer), path);

    /// <summary>The renderer's whole target as PNG bytes; the same timing as <see cref="SavePng(SDL_Renderer*, string)"/>.</summary>
    public static byte[] ReadPng(SDL_Renderer* renderer)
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

            using var pixels = bitmap.PeekPixels();
            return EncodePng(pixels);
        }
        finally
        {
            SDL_DestroySurface(surface);
        }
    }

    /// <summary>Encodes pixels as a PNG file, making its folder if needed.</summary>
    public static void WritePng(SKPixmap pixels, string path) => WriteFile(EncodePng(pixels), path);

    public static byte[] EncodePng(SKPixmap pixels)
    {
        using var data = pixels.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new IOException("Could not encode the frame as PNG");
        return data.ToArray();
    }

    private static void WriteFile(byte[] png, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, png);
    }
}
