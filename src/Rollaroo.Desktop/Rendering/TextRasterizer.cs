using Rollaroo.Desktop.Art;
using SkiaSharp;
using Rollaroo.Engine;

namespace Rollaroo.Desktop.Rendering;

/// <summary>
/// Lays text out in white inside a pixel rectangle (vertically centred, aligned left, centre or
/// right) so one bitmap serves any colour: the renderer tints it when drawing.
/// </summary>
internal sealed class TextRasterizer : IDisposable
{
    private readonly SKTypeface _regular = FontLocator.Regular;
    private readonly SKTypeface _bold = FontLocator.Bold;
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };

    public string FamilyName => _regular.FamilyName;

    /// <summary>The text drawn into a new bitmap; <paramref name="contentRight"/> is where the last line ends, for a caret.</summary>
    public SKBitmap Render(string text, float fontPixels, bool bold, TextAlign align, int width, int height, out float contentRight)
    {
        using var font = new SKFont(bold ? _bold : _regular, fontPixels) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };
        var lines = text.Split('\n');
        float widest = 0;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, font.MeasureText(line));
        }

        // Text that would not fit is set smaller rather than cut off: a long name stays readable.
        if (widest > width && widest > 0)
        {
            font.Size = fontPixels * width / widest;
        }

        var metrics = font.Metrics;
        float lineHeight = font.Spacing;
        float blockHeight = lineHeight * (lines.Length - 1) + (metrics.Descent - metrics.Ascent);
        float baseline = (height - blockHeight) / 2 - metrics.Ascent;

        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        contentRight = 0;
        foreach (var line in lines)
        {
            float lineWidth = font.MeasureText(line);
            float x = align switch
            {
                TextAlign.Left => 0,
                TextAlign.Right => width - lineWidth,
                _ => (width - lineWidth) / 2,
            };
            canvas.DrawText(line, x, baseline, SKTextAlign.Left, font, _paint);
            contentRight = x + lineWidth;
            baseline += lineHeight;
        }

        return bitmap;
    }

    public void Dispose() => _paint.Dispose();
}
