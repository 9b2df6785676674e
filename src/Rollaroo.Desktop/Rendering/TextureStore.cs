using SkiaSharp;

namespace Rollaroo.Desktop.Rendering;

/// <summary>
/// Pictures made once per key and pixel size and reused every frame. Pictures unused for a few
/// seconds (an old window size, a finished animation) are released, so the store does not grow.
/// Each drawing path says how a bitmap becomes one of its pictures.
/// </summary>
internal abstract class TextureStore : IDisposable
{
    private const int SweepEveryFrames = 60;
    private const int KeepUnusedFrames = 180;

    private readonly Dictionary<TextureKey, CachedTexture> _entries = [];
    private readonly List<TextureKey> _stale = [];
    private long _frame;

    public bool TryGet(in TextureKey key, out CachedTexture texture)
    {
        if (_entries.TryGetValue(key, out texture!))
        {
            texture.LastUsedFrame = _frame;
            return true;
        }

        return false;
    }

    /// <summary>Turns a bitmap (and disposes it) into a picture under a key; a null bitmap records that there is nothing to draw.</summary>
    public CachedTexture Add(in TextureKey key, SKBitmap? bitmap, float contentRight = 0)
    {
        CachedTexture entry;
        using (bitmap)
        {
            entry = bitmap is null ? Empty(key.Width, key.Height) : Make(bitmap, IsOpaque(bitmap), contentRight);
        }

        entry.LastUsedFrame = _frame;
        _entries[key] = entry;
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
            Release(_entries[key]);
            _entries.Remove(key);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Release(entry);
        }

        _entries.Clear();
    }

    protected abstract CachedTexture Make(SKBitmap bitmap, bool opaque, float contentRight);

    protected abstract CachedTexture Empty(int width, int height);

    protected abstract void Release(CachedTexture entry);

    // Opaque art (the backdrop) is copied without blending, which is markedly cheaper on a CPU.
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
}
