using System.Numerics;
using Microsoft.Extensions.Logging;
using Rollaroo.Desktop.Art;
using Rollaroo.Desktop.Input;
using Rollaroo.Engine;
using Rollaroo.Engine.Drawing;
using SkiaSharp;

namespace Rollaroo.Desktop.Rendering;

/// <summary>
/// Walks the active element tree in draw order and turns sprites, text, input fields and radial
/// fills into this frame's draw commands, in window pixels. Every picture comes from the store
/// and is made once, so a steady scene does not rasterise again. Both drawing paths share this.
/// </summary>
internal sealed class SceneWalker : IDisposable
{
    private const float DimmedOpacity = 0.4f;
    /// <summary>
    /// Canvas units taken off the left and the right of a field, not window pixels.
    /// </summary>
    private const float FieldPadding = 14;
    private const float CaretWidth = 3;
    private static readonly Color PlaceholderColor = Color.FromHex("#8A8FA0");

    private readonly ILogger _log;
    private readonly TextureStore _cache;
    private readonly TextRasterizer _text = new();
    private readonly List<DrawCommand> _draws = [];
    private readonly DrawList _drawList = new();
    private readonly CachedTexture _white;
    private readonly HashSet<string> _unknownSprites = [];
    private CanvasMapping _mapping;
    private bool _highContrast;

    public SceneWalker(TextureStore cache, ILogger log)
    {
        _log = log;
        _cache = cache;
        var pixel = new SKBitmap(new SKImageInfo(1, 1, SKColorType.Rgba8888, SKAlphaType.Premul));
        pixel.Erase(SKColors.White);
        // One white pixel, stretched and tinted, serves images without a sprite and the caret. The
        // leading NUL keeps its key apart from ordinary sprite names.
        _white = _cache.Add(new TextureKey(TextureKind.Sprite, "\0plain", 1, 1), pixel);
    }

    public string FontFamily => _text.FamilyName;

    /// <summary>This frame's draws, in order; the list is reused by the next walk.</summary>
    public List<DrawCommand> Walk(World world, in CanvasMapping mapping)
    {
        _mapping = mapping;
        _highContrast = Rollaroo.Game.HighContrast.IsOn(world.Settings);
        _draws.Clear();
        _drawList.Build(world);
        var elements = _drawList.Elements;
        for (int i = 0; i < elements.Count; i++)
        {
            DrawElement(world, elements[i]);
        }

        _white.LastUsedFrame = long.MaxValue;
        _cache.EndFrame();
        return _draws;
    }

    /// <summary>
    /// The store is handed in and stays its owner's to dispose; just the rasterizer was created
    /// here.
    /// </summary>
    public void Dispose() => _text.Dispose();

    private void DrawElement(World world, Element element)
    {
        var transform = element.LocalToCanvas;
        float opacity = Opacity(element);
        if (opacity <= 0.002f)
        {
            return;
        }

        if (element.GetComponent<Image>() is { Enabled: true } image)
        {
            DrawImage(element, image, transform, opacity);
        }

        if (element.GetComponent<Text>() is { Enabled: true } text && text.Value.Length > 0)
        {
            var placement = ElementPlacement.Of(transform, Vector2.Zero, element.Size, _mapping);
            DrawText(text.Value, text.FontSize, text.Bold, text.Align, InColours(text.Color), opacity, placement);
        }

        if (element.GetComponent<InputField>() is { Enabled: true } field)
        {
            DrawField(world, element, field, transform, opacity);
        }
    }

    // Opacity is inherited down the tree; a button that cannot be pressed dims itself and everything inside it.
    private static float Opacity(Element element)
    {
        // The walk starts at the element itself and multiplies up to the root. Dimming is a flag,
        // so nested disabled buttons dim once: opacities 0.5 and 0.8 under two of them give 0.4 *
        // 0.4 = 0.16.
        float opacity = 1f;
        bool dimmed = false;
        for (var e = element; e is not null; e = e.Parent)
        {
            opacity *= e.Opacity;
            dimmed |= e.GetComponent<Button>() is { Interactable: false };
        }

        return dimmed ? opacity * DimmedOpacity : opacity;
    }

    private void DrawImage(Element element, Image image, in Matrix3x2 transform, float opacity)
    {
        if (image.Color.A * opacity <= 0.002f || (image.Fill == FillMethod.Radial360 && image.FillAmount <= 0))
        {
            return;
        }

        var placement = ElementPlacement.Of(transform, Vector2.Zero, element.Size, _mapping);
        // PixelSize would raise such a sliver to a whole pixel, so it has to be dropped before
        // that.
        if (placement.Width < 0.5f || placement.Height < 0.5f)
        {
            return;
        }

        var texture = image.Sprite is null ? _white : SpriteTexture(element.World, image.Sprite, placement);
        if (!texture.HasPicture)
        {
            return;
        }

        // A partial fill carries the transform and element size in place of a window rectangle,
        // since the painter works out the fan from them. A fill of 1 or more goes on as an
        // ordinary quad.
        if (image.Fill == FillMethod.Radial360 && image.FillAmount < 1)
        {
            _draws.Add(new DrawCommand(DrawKind.Pie, texture, 0, 0, 0, 0, 0, Tint(image.Color, opacity),
                transform, element.Size, image.FillAmount));
            return;
        }

        DrawTexture(texture, placement, image.Color, opacity);
    }

    private CachedTexture SpriteTexture(World world, string sprite, in ElementPlacement placement)
    {
        sprite = SpriteArt.InColours(sprite, _highContrast);
        var key = new TextureKey(TextureKind.Sprite, sprite, PixelSize(placement.Width), PixelSize(placement.Height));
        if (_cache.TryGet(key, out var texture))
        {
            return texture;
        }

        var bitmap = PictureStore.IsPicture(sprite)
            ? DownloadedPicture(world, sprite, key.Width, key.Height)
            : SpriteArt.Render(sprite, key.Width, key.Height);
        if (bitmap is null && _unknownSprites.Add(sprite))
        {
            RenderLog.NoArt(_log, sprite);
        }

        return _cache.Add(key, bitmap);
    }

    // A picture that came over the network, scaled to fit the element and centred; null when it does not decode.
    private static SKBitmap? DownloadedPicture(World world, string sprite, int width, int height)
    {
        // Null also when the world holds no picture under this name.
        if (!world.Pictures.TryGet(sprite, out var encoded))
        {
            return null;
        }

        using var source = SKBitmap.Decode(encoded);
        if (source is null)
        {
            return null;
        }

        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // The smaller ratio keeps the whole picture inside: 200 x 100 into 100 x 100 scales by 0.5
        // to 100 x 50, placed 25 pixels down with clear bands above and below.
        float scale = Math.Min((float)width / source.Width, (float)height / source.Height);
        var target = SKRect.Create((width - source.Width * scale) / 2, (height - source.Height * scale) / 2,
            source.Width * scale, source.Height * scale);
        using var image = SKImage.FromBitmap(source);
        canvas.DrawImage(image, target, new SKSamplingOptions(SKCubicResampler.Mitchell));
        return bitmap;
    }

    private CachedTexture DrawText(string value, float fontSize, bool bold, TextAlign align, Color color, float opacity, in ElementPlacement placement)
    {
        // The font size is kept in tenths of a window pixel: 20 units at a scale of 1.26 become
        // 252, drawn at 25.2. Rendering from the key's own rounded values makes the picture the
        // same whichever caller made it first.
        var key = new TextureKey(TextureKind.Text, value, PixelSize(placement.Width), PixelSize(placement.Height),
            (int)MathF.Round(fontSize * placement.ScaleY * 10), bold, align);
        if (!_cache.TryGet(key, out var texture))
        {
            var bitmap = _text.Render(value, key.FontTenthPixels / 10f, bold, align, key.Width, key.Height, out float contentRight);
            texture = _cache.Add(key, bitmap, contentRight);
        }

        DrawTexture(texture, placement, color, opacity);
        // Returned so that DrawField can read where the text ends, which is stored with the
        // picture and so is known on a cache hit too.
        return texture;
    }

    private void DrawField(World world, Element element, InputField field, in Matrix3x2 transform, float opacity)
    {
        var inner = new Vector2(element.Size.X - 2 * FieldPadding, element.Size.Y);
        if (inner.X < 1 || inner.Y < 1)
        {
            return;
        }

        var placement = ElementPlacement.Of(transform, Vector2.Zero, inner, _mapping);
        bool showsText = field.Text.Length > 0;
        float caretPixels = 0;
        if (showsText || field.Placeholder.Length > 0)
        {
            var texture = DrawText(showsText ? field.Shown : field.Placeholder, field.FontSize, false, TextAlign.Left,
                showsText ? InColours(field.TextColor) : PlaceholderColor, opacity, placement);
            caretPixels = showsText ? texture.ContentRight : 0;
        }

        // The caret blinks on the world's clock, twice a second.
        if (field.IsFocused && ((long)(world.Time * 2) & 1) == 0)
        {
            float x = -inner.X / 2 + caretPixels / placement.ScaleX + CaretWidth / 2;
            var caret = ElementPlacement.Of(transform, new Vector2(x, 0), new Vector2(CaretWidth, field.FontSize * 1.2f), _mapping);
            DrawTexture(_white, caret, field.TextColor, opacity);
        }
    }

    private void DrawTexture(CachedTexture texture, in ElementPlacement placement, Color color, float opacity)
    {
        var tint = Tint(color, opacity);
        if (!placement.IsRotated)
        {
            // Whole pixels: a sprite rasterised at its drawn size is copied one to one, sharp.
            int width = PixelSize(placement.Width);
            int height = PixelSize(placement.Height);
            // The corner is found from the rounded size: centre 50.3 and width 20.4 give width 20
            // and left edge 40.
            _draws.Add(new DrawCommand(DrawKind.Quad, texture,
                MathF.Round(placement.Centre.X - width / 2f), MathF.Round(placement.Centre.Y - height / 2f), width, height, 0, tint));
            return;
        }

        // Turned draws are filtered anyway, so they keep their fractions, which lets them move
        // smoothly. The rectangle is the unturned one about the same centre.
        _draws.Add(new DrawCommand(DrawKind.TurnedQuad, texture,
            placement.Centre.X - placement.Width / 2, placement.Centre.Y - placement.Height / 2, placement.Width, placement.Height,
            placement.ClockwiseDegrees, tint));
    }

    // Skia's pixels are premultiplied, and SDL does not scale the colour by the alpha mod for such
    // textures, so the tint carries the alpha itself (Skia's modulate filter wants it so too).
    private static Vector4 Tint(Color color, float opacity)
    {
        float alpha = Math.Clamp(color.A * opacity, 0, 1);
        // Pure red at alpha 0.5 under opacity 0.5 becomes (0.25, 0, 0, 0.25).
        return new Vector4(color.R * alpha, color.G * alpha, color.B * alpha, alpha);
    }

    private Color InColours(Color text) => _highContrast ? ContrastText.Deepen(text) : text;

    /// <summary>
    /// Texture keys and upright quads both take their size from here, which keeps them equal; the
    /// floor of 1 rules out an empty bitmap.
    /// </summary>
    private static int PixelSize(float pixels) => Math.Max(1, (int)MathF.Round(pixels));

}
