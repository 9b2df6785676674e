namespace Rollaroo.Tests.Desktop.Art;

/// <summary>A colour in CIE L*a*b* (D65 white).</summary>
public readonly record struct Lab(double L, double A, double B);

/// <summary>
/// sRGB to CIE L*a*b*, and the CIEDE2000 colour difference between two L*a*b* colours, written from the formula
/// as Sharma, Wu and Dalal set it out (2005), kL = kC = kH = 1.
/// </summary>
public static class ColourDifference
{
    // The D65 white in XYZ, Y = 1.
    private const double WhiteX = 0.95047;
    private const double WhiteZ = 1.08883;

    /// <summary>An sRGB channel (0 to 1) as linear light.</summary>
    public static double ToLinear(double channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    /// <summary>A colour given as linear-light RGB (0 to 1 each), in L*a*b*.</summary>
    public static Lab FromLinear(double r, double g, double b)
    {
        double x = 0.4124564 * r + 0.3575761 * g + 0.1804375 * b;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = 0.0193339 * r + 0.1191920 * g + 0.9503041 * b;
        double fx = F(x / WhiteX), fy = F(y), fz = F(z / WhiteZ);
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static double F(double t)
    {
        const double delta = 6.0 / 29;
        return t > delta * delta * delta ? Math.Cbrt(t) : t / (3 * delta * delta) + 4.0 / 29;
    }

    public static double Ciede2000(Lab first, Lab second)
    {
        double c1 = Math.Sqrt(first.A * first.A + first.B * first.B);
        double c2 = Math.Sqrt(second.A * second.A + second.B * second.B);
        double meanC7 = Math.Pow((c1 + c2) / 2, 7);
        double g = 0.5 * (1 - Math.Sqrt(meanC7 / (meanC7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * first.A;
        double a2 = (1 + g) * second.A;
        double c1p = Math.Sqrt(a1 * a1 + first.B * first.B);
        double c2p = Math.Sqrt(a2 * a2 + second.B * second.B);
        double h1p = Hue(first.B, a1);
        double h2p = Hue(second.B, a2);

        double deltaL = second.L - first.L;
        double deltaC = c2p - c1p;
        double deltaHue = 0;
        if (c1p * c2p != 0)
        {
            deltaHue = h2p - h1p;
            if (deltaHue > 180) deltaHue -= 360;
            else if (deltaHue < -180) deltaHue += 360;
        }

        double deltaH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(deltaHue / 2));

        double meanL = (first.L + second.L) / 2;
        double meanCp = (c1p + c2p) / 2;
        double meanH = h1p + h2p;
        if (c1p * c2p != 0)
        {
            meanH = Math.Abs(h1p - h2p) <= 180 ? (h1p + h2p) / 2
                : h1p + h2p < 360 ? (h1p + h2p + 360) / 2
                : (h1p + h2p - 360) / 2;
        }

        double t = 1 - 0.17 * Math.Cos(Radians(meanH - 30)) + 0.24 * Math.Cos(Radians(2 * meanH))
            + 0.32 * Math.Cos(Radians(3 * meanH + 6)) - 0.20 * Math.Cos(Radians(4 * meanH - 63));
        double deltaTheta = 30 * Math.Exp(-Math.Pow((meanH - 275) / 25, 2));
        double meanCp7 = Math.Pow(meanCp, 7);
        double rc = 2 * Math.Sqrt(meanCp7 / (meanCp7 + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * (meanL - 50) * (meanL - 50) / Math.Sqrt(20 + (meanL - 50) * (meanL - 50));
        double sc = 1 + 0.045 * meanCp;
        double sh = 1 + 0.015 * meanCp * t;
        double rt = -Math.Sin(Radians(2 * deltaTheta)) * rc;

        double l = deltaL / sl, c = deltaC / sc, h = deltaH / sh;
        return Math.Sqrt(l * l + c * c + h * h + rt * c * h);
    }

    // The hue angle in degrees, 0 to 360; 0 for a grey.
    private static double Hue(double b, double a)
    {
        if (a == 0 && b == 0)
        {
            return 0;
        }

        double degrees = Math.Atan2(b, a) * 180 / Math.PI;
        return degrees < 0 ? degrees + 360 : degrees;
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;
}
