using SkiaSharp;

namespace Rollaroo.Desktop.Rendering.Software;

/// <summary>
/// The CPU path's pictures. Each is converted once to the platform's pixel order (that of the
/// window surface), and opaque art is marked so, which lets Skia copy it rather than blend it.
/// </summary>
internal sealed class SoftwareImageCache : TextureStore
{
    protected override CachedTexture Make(SKBitmap bitmap, bool opaque, float contentRight)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKImageInfo.PlatformColorType, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        var data = SKData.Create(info.BytesSize64);
        using (var pixels = bitmap.PeekPixels())
        {
            pixels.ReadPixels(info, data.Data, info.RowBytes);
        }

        var image = SKImage.FromPixels(info, data, info.RowBytes)
            ?? throw new InvalidOperationException("Could not make an image of " + info.Width + " x " + info.Height);
        data.Dispose();
        return new SoftwareImage(image, bitmap.Width, bitmap.Height, opaque, contentRight);
    }

    protected override CachedTexture Empty(int width, int height) => new SoftwareImage(null, width, height, opaque: false, 0);

    protected override void Release(CachedTexture entry) => ((SoftwareImage)entry).Image?.Dispose();
}
