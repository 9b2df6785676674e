using SDL;

namespace Rollaroo.Desktop.Rendering;

/// <summary>A texture on the GPU, with what the renderer needs to know about it.</summary>
internal sealed unsafe class CachedTexture
{
    public CachedTexture(SDL_Texture* handle, int width, int height, bool opaque, float contentRight)
    {
        Handle = handle;
        Width = width;
        Height = height;
        Opaque = opaque;
        ContentRight = contentRight;
    }

    /// <summary>Null for art that has no picture (an unknown sprite key): nothing is drawn.</summary>
    public SDL_Texture* Handle { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Every pixel is opaque: drawn without blending unless it is faded.</summary>
    public bool Opaque { get; }

    /// <summary>For text: the pixel where the last line ends, measured from the texture's left edge.</summary>
    public float ContentRight { get; }

    public long LastUsedFrame { get; set; }
}
