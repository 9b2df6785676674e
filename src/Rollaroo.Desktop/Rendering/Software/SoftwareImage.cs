using SkiaSharp;

namespace Rollaroo.Desktop.Rendering.Software;

/// <summary>A picture in memory for the CPU path, already in the window's pixel order.</summary>
internal sealed class SoftwareImage : CachedTexture
{
    public SoftwareImage(SKImage? image, int width, int height, bool opaque, float contentRight)
        : base(width, height, opaque, contentRight) => Image = image;

    public SKImage? Image { get; }

    public override bool HasPicture => Image is not null;
}
