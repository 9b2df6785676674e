namespace Rollaroo.Desktop.Host;

/// <summary>The first size of the window: a portrait window that fits the usable part of the screen.</summary>
internal static class WindowSizing
{
    public const int MinimumWidth = 180;
    public const int MinimumHeight = 320;

    public static (int Width, int Height) Initial(int usableWidth, int usableHeight)
    {
        if (usableWidth <= 0 || usableHeight <= 0)
        {
            return (540, 960);
        }

        double height = usableHeight * 0.9;
        double width = height * 720 / 1280;
        if (width > usableWidth * 0.9)
        {
            width = usableWidth * 0.9;
            height = width * 1280 / 720;
        }

        return (Math.Max(MinimumWidth, (int)Math.Round(width)), Math.Max(MinimumHeight, (int)Math.Round(height)));
    }
}
