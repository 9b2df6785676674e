using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Rendering;

/// <summary>
/// Textures made once per key and pixel size and reused every frame. Textures unused for a few
/// seconds (an old window size, a finished animation) are released, so the cache does not grow.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int SweepEveryFrames = 60;
    private const int KeepUnusedFrames = 180;

    private readonly SDL_Renderer* _renderer;
    private readonly Dictionary<TextureKey, CachedTexture> _entries = [];
    private readonly List<TextureKey> _stale = [];
    private long _frame;

    public TextureCache(SDL_Renderer* renderer) => _renderer = renderer;

    public int Count => _entries.Count;

    /// <summary>How many textures were made since start: a steady scene keeps this still.</summary>
    public long Created { get; private set; }

    public bool TryGet(in TextureKey key, out CachedTexture texture)
    {
        if (_entries.TryGetValue(key, out texture!))
        {
            texture.LastUsedFrame = _frame;
            return true;
        }

        return false;
    }

    /// <summary>Uploads a bitmap (and disposes it) under a key; a null bitmap records that there is nothing to draw.</summary>
    public CachedTexture Add(in TextureKey key, SKBitmap? bitmap, float contentRight = 0)
    {
        CachedTexture entry;
        using (bitmap)
        {
            entry = bitmap is null
                ? new CachedTexture(null, key.Width, key.Height, opaque: false, 0)
                : new CachedTexture(Upload(bitmap), bitmap.Width, bitmap.Height, IsOpaque(bitmap), contentRight);
        }

        entry.LastUsedFrame = _frame;
        _entries[key] = entry;
        Created++;
        return entry;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0)
        {
            return;
        }

        foreach (var (key, entry) in _entries)
        {
            if (_frame - entry.LastUsedFrame > KeepUnusedFrames)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            Destroy(_entries[key]);
            _entries.Remove(key);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Destroy(entry);
        }

        _entries.Clear();
    }

    private SDL_Texture* Upload(SKBitmap bitmap)
    {
        // ABGR8888 is SDL's name for the bytes R, G, B, A in memory: Skia's Rgba8888.
        var texture = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, bitmap.Width, bitmap.Height);
        if (texture is null)
        {
            throw new InvalidOperationException("Could not make a texture: " + SDL_GetError());
        }

        SDL_UpdateTexture(texture, null, bitmap.GetPixels(), bitmap.RowBytes);
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return texture;
    }

    // Opaque art (the backdrop) is copied without blending, which is markedly cheaper for a software renderer.
    private static bool IsOpaque(SKBitmap bitmap)
    {
        var pixels = bitmap.GetPixelSpan();
        for (int i = 3; i < pixels.Length; i += 4)
        {
            if (pixels[i] != 255)
            {
                return false;
            }
        }

        return true;
    }

    private static void Destroy(CachedTexture entry)
    {
        if (entry.Handle is not null)
        {
            SDL_DestroyTexture(entry.Handle);
        }
    }
}
