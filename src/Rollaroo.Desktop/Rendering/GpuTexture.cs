/*
 * Pairs an SDL texture pointer with the size and opacity facts of its base class; a null pointer
 * means no picture.
 */
using SDL;

namespace Rollaroo.Desktop.Rendering;

/// <summary>A picture uploaded to the GPU renderer.</summary>
internal sealed unsafe class GpuTexture : CachedTexture
{
    public GpuTexture(SDL_Texture* handle, int width, int height, bool opaque, float contentRight)
        : base(width, height, opaque, contentRight) => Handle = handle;

    public SDL_Texture* Handle { get; }

    public override bool HasPicture => Handle is not null;
}
