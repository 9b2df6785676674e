/*
 * Holds a colour as four floats compared by value, built from fixed colours, hex text or a copy
 * with another alpha.
 */
using System.Globalization;

namespace Rollaroo.Engine.Drawing;

/// <summary>A straight (not premultiplied) RGBA colour, channels 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);

    public static Color Black => new(0, 0, 0);

    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var digits = hex.TrimStart('#');
        if (digits.Length is not (6 or 8))
        {
            throw new FormatException($"'{hex}' is not #RRGGBB or #RRGGBBAA.");
        }

        // Two hex digits give 0 to 255, scaled to 0 to 1: "80" is 128 / 255, about 0.502; a letter
        // such as G throws FormatException.
        float Channel(int i) => int.Parse(digits.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(Channel(0), Channel(2), Channel(4), digits.Length == 8 ? Channel(6) : 1f);
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };
}
