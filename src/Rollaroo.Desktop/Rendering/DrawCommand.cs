using System.Numerics;

namespace Rollaroo.Desktop.Rendering;

internal enum DrawKind : byte
{
    /// <summary>Axis-aligned, whole pixels, copied one to one.</summary>
    Quad,

    /// <summary>Turned about its centre, filtered.</summary>
    TurnedQuad,

    /// <summary>A clockwise pie of the texture (a radial fill).</summary>
    Pie,
}

/// <summary>
/// One draw of a frame, in window pixels. A frame is a list of these; when the list is the same as
/// the last frame's, the picture is the same and the retained frame is shown again as it is.
/// </summary>
/// <param name="Tint">Premultiplied: colour already scaled by alpha, alpha last.</param>
internal readonly record struct DrawCommand(
    DrawKind Kind,
    CachedTexture Texture,
    float X,
    float Y,
    float Width,
    float Height,
    float Degrees,
    Vector4 Tint,
    Matrix3x2 Transform = default,
    Vector2 Size = default,
    float Fill = 1f);
