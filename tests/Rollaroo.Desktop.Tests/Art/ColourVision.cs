namespace Rollaroo.Tests.Desktop.Art;

/// <summary>The ways of seeing colour the seat colours are checked for.</summary>
public enum Vision
{
    Typical,
    Deuteranopia,
    Protanopia,
    Tritanopia,
}

/// <summary>
/// Colour as eyes without one kind of cone see it: the matrices of Machado, Oliveira and Fernandes (2009) at
/// severity 1.0, applied to linear-light RGB.
/// </summary>
public static class ColourVision
{
    private static readonly double[,] Deuteranopia =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[,] Protanopia =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Tritanopia =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    /// <summary>An sRGB colour (bytes) as seen with <paramref name="vision"/>, in L*a*b*.</summary>
    public static Lab Seen(byte red, byte green, byte blue, Vision vision)
    {
        double[] linear = [ColourDifference.ToLinear(red / 255.0), ColourDifference.ToLinear(green / 255.0), ColourDifference.ToLinear(blue / 255.0)];
        if (Matrix(vision) is { } matrix)
        {
            linear = [.. Enumerable.Range(0, 3).Select(row =>
                Math.Clamp(matrix[row, 0] * linear[0] + matrix[row, 1] * linear[1] + matrix[row, 2] * linear[2], 0, 1))];
        }

        return ColourDifference.FromLinear(linear[0], linear[1], linear[2]);
    }

    private static double[,]? Matrix(Vision vision) => vision switch
    {
        Vision.Deuteranopia => Deuteranopia,
        Vision.Protanopia => Protanopia,
        Vision.Tritanopia => Tritanopia,
        _ => null,
    };
}
