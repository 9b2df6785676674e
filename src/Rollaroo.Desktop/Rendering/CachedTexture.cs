namespace Rollaroo.Desktop.Rendering;

/// <summary>A picture made once for a key, with what the drawing paths need to know about it.</summary>
internal abstract class CachedTexture
{
    protected CachedTexture(int width, int height, bool opaque, float contentRight)
    {
        Width = width;
        Height = height;
        Opaque = opaque;
        ContentRight = contentRight;
    }

    /// <summary>False for art that has no picture (an unknown sprite key): nothing is drawn.</summary>
    public abstract bool HasPicture { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Every pixel is opaque: drawn without blending unless it is faded.</summary>
    public bool Opaque { get; }

    /// <summary>For text: the pixel where the last line ends, measured from the picture's left edge.</summary>
    public float ContentRight { get; }

    public long LastUsedFrame { get; set; }
}
