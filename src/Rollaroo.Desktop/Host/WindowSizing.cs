using System.Globalization;

namespace Rollaroo.Desktop.Host;

/// <summary>
/// The first size of the window: the one asked for with --window, else a portrait window that fits the usable part of
/// the screen. The window never gets smaller than the minimum, the size at which the smallest label of the game (22
/// canvas units) is still 12 pixels high.
/// </summary>
internal static class WindowSizing
{
    public const int MinimumWidth = 405;
    public const int MinimumHeight = 720;

    /// <summary>Larger than any screen; a bigger window is a typing mistake.</summary>
    public const int MaximumSide = 16384;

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

    /// <summary>A "WIDTHxHEIGHT" value, or null when it is not two whole numbers joined by an x.</summary>
    public static (int Width, int Height)? Parse(string value)
    {
        var parts = value.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            ? (width, height)
            : null;
    }

    /// <summary>What is wrong with a --window value, or null when it is a size the window can have.</summary>
    public static string? Problem(string value) => Parse(value) switch
    {
        null => "is not a size such as 540x960 (WIDTHxHEIGHT in pixels)",
        var (width, height) when width < MinimumWidth || height < MinimumHeight =>
            $"is smaller than the smallest window, {MinimumWidth}x{MinimumHeight}",
        var (width, height) when width > MaximumSide || height > MaximumSide => $"is larger than {MaximumSide}x{MaximumSide}",
        _ => null,
    };
}
