/*
 * Supplies the SDL side of the base store: Make uploads a Skia bitmap to a texture, Empty stands
 * for nothing to draw, and Release frees the native handle. The base store calls these hooks and
 * decides how long entries live.
 */
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Rendering;

/// <summary>The GPU path's pictures: textures of the SDL renderer.</summary>
internal sealed unsafe class TextureCache : TextureStore
{
    private readonly SDL_Renderer* _renderer;

    public TextureCache(SDL_Renderer* renderer) => _renderer = renderer;

    protected override CachedTexture Make(SKBitmap bitmap, bool opaque, float contentRight) =>
        new GpuTexture(Upload(bitmap), bitmap.Width, bitmap.Height, opaque, contentRight);

    /// <summary>
    /// The null handle is why Release tests before destroying.
    /// </summary>
    protected override CachedTexture Empty(int width, int height) => new GpuTexture(null, width, height, opaque: false, 0);

    protected override void Release(CachedTexture entry)
    {
        var handle = ((GpuTexture)entry).Handle;
        if (handle is not null)
        {
            SDL_DestroyTexture(handle);
        }
    }

    private SDL_Texture* Upload(SKBitmap bitmap)
    {
        // ABGR8888 is SDL's name for the bytes R, G, B, A in memory: Skia's Rgba8888.
        var texture = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, bitmap.Width, bitmap.Height);
        if (texture is null)
        {
            throw new InvalidOperationException("Could not make a texture: " + SDL_GetError());
        }

        // The null rectangle covers the whole texture, and RowBytes gives the real row stride. SDL
        // copies the pixels, so the base store can dispose the bitmap afterwards.
        SDL_UpdateTexture(texture, null, bitmap.GetPixels(), bitmap.RowBytes);
        // Colours count as already multiplied by alpha; plain blending would multiply them twice.
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return texture;
    }
}
