using Rollaroo.Engine;


namespace Rollaroo.Desktop.Rendering;

internal enum TextureKind
{
    Sprite,
    Text,
}

/// <summary>
/// What a cached texture shows and at which pixel size. Art is rasterised at the size it is drawn,
/// so a new window size makes new, crisp textures and the old ones age out.
/// </summary>
internal readonly record struct TextureKey(
    TextureKind Kind,
    string Content,
    int Width,
    int Height,
    int FontTenthPixels = 0,
    bool Bold = false,
    TextAlign Align = TextAlign.Center);
