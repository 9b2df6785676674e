using Rollaroo.Engine.Drawing;

namespace Rollaroo.Desktop.Rendering;

/// <summary>
/// Text in the high-contrast colours: the mid greys that captions and hints are written in on the light cards become
/// nearly the ink of the main text; every other colour (white on the dark backdrop, the accent) stays as it is.
/// </summary>
internal static class ContrastText
{
    private static readonly Color Ink = Color.FromHex("#1B1B2F");
    private const float Deepening = 0.7f;

    public static Color Deepen(Color color)
    {
        float max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        float min = MathF.Min(color.R, MathF.Min(color.G, color.B));
        float lightness = (max + min) / 2;
        if (max - min > 0.2f || lightness is < 0.3f or > 0.7f)
        {
            return color;
        }

        return new Color(Mix(color.R, Ink.R), Mix(color.G, Ink.G), Mix(color.B, Ink.B), color.A);
    }

    private static float Mix(float from, float to) => from + (to - from) * Deepening;
}
