/*
 * Paints a world in one pass: Draw clears the target, clips to the canvas, builds the draw list
 * and hands each element to DrawElement, which draws its image, text and field. Pictures are
 * looked up by content and pixel size and made only on a miss. Colour and fading are applied as a
 * tint at draw time, so one picture serves many colours. The helpers read the mapping that Draw
 * stores first, so they belong inside a Draw call. Presenting is left to the caller.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Rollaroo.Desktop.Art;
using Rollaroo.Desktop.Input;
using Rollaroo.Engine;
using Rollaroo.Engine.Components;
using Rollaroo.Engine.Drawing;
using Rollaroo.Engine.Elements;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Rendering;

/// <summary>
/// Draws the active element tree in draw order: sprites, text, input fields, radial fills. Every
/// picture comes from the texture cache, so a steady scene only issues draw calls.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float DimmedOpacity = 0.4f;
    /// <summary>
    /// Layout units kept free at both the left and right of a field: one 300 wide leaves 272 for
    /// its text.
    /// </summary>
    private const float FieldPadding = 14;
    private const float CaretWidth = 3;
    private static readonly Color PlaceholderColor = Color.FromHex("#8A8FA0");

    private readonly SDL_Renderer* _renderer;
    private readonly ILogger _log;
    private readonly TextureCache _cache;
    private readonly TextRasterizer _text = new();
    private readonly RadialFill _radial = new();
    private readonly DrawList _drawList = new();
    private readonly CachedTexture _white;
    /// <summary>
    /// Sprite names already warned about, so a missing one is logged once and not per frame or per
    /// size.
    /// </summary>
    private readonly HashSet<string> _unknownSprites = [];
    private CanvasMapping _mapping;

    public SceneRenderer(SDL_Renderer* renderer, ILogger log)
    {
        _renderer = renderer;
        _log = log;
        _cache = new TextureCache(renderer);
        // One white pixel, stretched and tinted, draws images without a sprite and the caret. The
        // NUL in its key keeps it apart from sprite names that lack one.
        var pixel = new SKBitmap(new SKImageInfo(1, 1, SKColorType.Rgba8888, SKAlphaType.Premul));
        pixel.Erase(SKColors.White);
        _white = _cache.Add(new TextureKey(TextureKind.Sprite, "\0plain", 1, 1), pixel);
    }

    public TextureCache Cache => _cache;

    public string FontFamily => _text.FamilyName;

    public void Draw(World world, CanvasMapping mapping)
    {
        // Stored before any element is drawn, because the placement of images, text and carets
        // reads it.
        _mapping = mapping;
        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetRenderDrawColor(_renderer, 0, 0, 0, 255);
        SDL_RenderClear(_renderer);

        // Art that pokes past the canvas must not paint the letterbox bars.
        var canvas = new SDL_Rect
        {
            x = (int)mapping.OffsetX,
            y = (int)mapping.OffsetY,
            w = (int)MathF.Round(mapping.CanvasPixelWidth),
            h = (int)MathF.Round(mapping.CanvasPixelHeight),
        };
        SDL_SetRenderClipRect(_renderer, &canvas);

        _drawList.Build(world);
        var elements = _drawList.Elements;
        for (int i = 0; i < elements.Count; i++)
        {
            DrawElement(world, elements[i]);
        }

        SDL_SetRenderClipRect(_renderer, null);
        // No frame number is higher, so by last use the white pixel never ranks as older than
        // another entry. Set before the cache ends the frame.
        _white.LastUsedFrame = long.MaxValue;
        _cache.EndFrame();
    }

    public void Dispose()
    {
        _cache.Dispose();
        _text.Dispose();
    }

    /// <summary>
    /// Image, then text, then field, so an element's words land on top of its own background.
    /// </summary>
    private void DrawElement(World world, Element element)
    {
        var transform = element.LocalToCanvas;
        float opacity = Opacity(element);
        if (element.GetComponent<Image>() is { Enabled: true } image)
        {
            DrawImage(element, image, transform, opacity);
        }

        if (element.GetComponent<Text>() is { Enabled: true } text && text.Value.Length > 0)
        {
            var placement = ElementPlacement.Of(transform, Vector2.Zero, element.Size, _mapping);
            DrawText(text.Value, text.FontSize, text.Bold, text.Align, text.Color, opacity, placement);
        }

        if (element.GetComponent<InputField>() is { Enabled: true } field)
        {
            DrawField(world, element, field, transform, opacity);
        }
    }

    // A button that cannot be pressed dims itself and everything inside it.
    private static float Opacity(Element element)
    {
        // Starts at the element itself and stops at the first disabled button, so nested disabled
        // buttons dim once, to 0.4, not 0.16.
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e.GetComponent<Button>() is { Interactable: false })
            {
                return DimmedOpacity;
            }
        }

        return 1f;
    }

    private void DrawImage(Element element, Image image, in Matrix3x2 transform, float opacity)
    {
        // At this alpha a tint is worth about half an 8-bit step, so the draw is dropped before
        // any picture is made.
        if (image.Color.A * opacity <= 0.002f || (image.Fill == FillMethod.Radial360 && image.FillAmount <= 0))
        {
            return;
        }

        var placement = ElementPlacement.Of(transform, Vector2.Zero, element.Size, _mapping);
        // Must come before the key is built: PixelSize lifts everything to at least one pixel, so
        // a collapsed element would otherwise show as a dot or line.
        if (placement.Width < 0.5f || placement.Height < 0.5f)
        {
            return;
        }

        var texture = image.Sprite is null ? _white : SpriteTexture(image.Sprite, placement);
        if (texture.Handle is null)
        {
            return;
        }

        if (image.Fill == FillMethod.Radial360 && image.FillAmount < 1)
        {
            // The fan takes its tint as vertex colours, premultiplied here, instead of through the
            // texture's colour and alpha mods.
            float alpha = Math.Clamp(image.Color.A * opacity, 0, 1);
            if (texture.Opaque)
            {
                SDL_SetTextureBlendMode(texture.Handle, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
            }

            var color = new SDL_FColor { r = image.Color.R * alpha, g = image.Color.G * alpha, b = image.Color.B * alpha, a = alpha };
            _radial.Draw(_renderer, texture, transform, element.Size, _mapping, color, image.FillAmount);
            return;
        }

        DrawTexture(texture, placement, image.Color, opacity);
    }

    private CachedTexture SpriteTexture(string sprite, in ElementPlacement placement)
    {
        // The rounded pixel size is part of the key, so widths 63.6 and 64.4 share a picture of
        // 64, while a real resize rasterises a new one.
        var key = new TextureKey(TextureKind.Sprite, sprite, PixelSize(placement.Width), PixelSize(placement.Height));
        if (_cache.TryGet(key, out var texture))
        {
            return texture;
        }

        var bitmap = SpriteArt.Render(sprite, key.Width, key.Height);
        if (bitmap is null && _unknownSprites.Add(sprite))
        {
            _log.LogWarning("No art for sprite '{Sprite}'", sprite);
        }

        // A null bitmap is added too, giving an unknown sprite an entry whose missing handle makes
        // DrawImage skip it.
        return _cache.Add(key, bitmap);
    }

    private CachedTexture DrawText(string value, float fontSize, bool bold, TextAlign align, Color color, float opacity, in ElementPlacement placement)
    {
        // The font size is keyed in tenths of a pixel: 24 units at a scale of 1.5 gives 360,
        // rendered as 36.0. Colour is left out because the tint supplies it.
        var key = new TextureKey(TextureKind.Text, value, PixelSize(placement.Width), PixelSize(placement.Height),
            (int)MathF.Round(fontSize * placement.ScaleY * 10), bold, align);
        if (!_cache.TryGet(key, out var texture))
        {
            var bitmap = _text.Render(value, key.FontTenthPixels / 10f, bold, align, key.Width, key.Height, out float contentRight);
            texture = _cache.Add(key, bitmap, contentRight);
        }

        DrawTexture(texture, placement, color, opacity);
        return texture;
    }

    private void DrawField(World world, Element element, InputField field, in Matrix3x2 transform, float opacity)
    {
        // The text box is narrowed evenly on both sides, so it keeps the element's centre and can
        // use the same transform.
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
            var texture = DrawText(showsText ? field.Text : field.Placeholder, field.FontSize, false, TextAlign.Left,
                showsText ? field.TextColor : PlaceholderColor, opacity, placement);
            // ContentRight is in pixels from the box's left edge. With only a placeholder the
            // caret stays at the start, where typing begins.
            caretPixels = showsText ? texture.ContentRight : 0;
        }

        // The caret blinks on the world's clock, twice a second.
        if (field.IsFocused && ((long)(world.Time * 2) & 1) == 0)
        {
            // Pixels go back to layout units, measured from the centre. With an inner width of
            // 272, text ending at pixel 90 and a scale of 1.5: -136 + 60 + 1.5 = -74.5. The caret
            // shows for the first half of each second.
            float x = -inner.X / 2 + caretPixels / placement.ScaleX + CaretWidth / 2;
            var caret = ElementPlacement.Of(transform, new Vector2(x, 0), new Vector2(CaretWidth, field.FontSize * 1.2f), _mapping);
            DrawTexture(_white, caret, field.TextColor, opacity);
        }
    }

    private void DrawTexture(CachedTexture texture, in ElementPlacement placement, Color color, float opacity)
    {
        float alpha = Math.Clamp(color.A * opacity, 0, 1);

        // Skia's pixels are premultiplied, and SDL does not scale the colour by the alpha mod for such
        // textures, so the tint carries the alpha itself.
        SDL_SetTextureColorMod(texture.Handle, Channel(color.R * alpha), Channel(color.G * alpha), Channel(color.B * alpha));
        SDL_SetTextureAlphaMod(texture.Handle, Channel(alpha));
        if (texture.Opaque)
        {
            // Set on each draw because a cached texture is shared: an earlier faded or radial draw
            // may have left blending on.
            SDL_SetTextureBlendMode(texture.Handle, alpha < 0.999f ? SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED : SDL_BlendMode.SDL_BLENDMODE_NONE);
        }

        if (!placement.IsRotated)
        {
            // Whole pixels: a sprite rasterised at its drawn size is copied one to one, sharp.
            int width = PixelSize(placement.Width);
            int height = PixelSize(placement.Height);
            var target = new SDL_FRect
            {
                x = MathF.Round(placement.Centre.X - width / 2f),
                y = MathF.Round(placement.Centre.Y - height / 2f),
                w = width,
                h = height,
            };
            SDL_RenderTexture(_renderer, texture.Handle, null, &target);
            return;
        }

        // Turned art is resampled anyway, so it keeps its fractional size and position; the null
        // centre turns it about its middle.
        var turned = new SDL_FRect
        {
            x = placement.Centre.X - placement.Width / 2,
            y = placement.Centre.Y - placement.Height / 2,
            w = placement.Width,
            h = placement.Height,
        };
        SDL_RenderTextureRotated(_renderer, texture.Handle, null, &turned, placement.ClockwiseDegrees, null, SDL_FlipMode.SDL_FLIP_NONE);
    }

    /// <summary>
    /// Never below 1, so a bitmap always has some area; halves round to the even number, 2.5 to 2
    /// and 3.5 to 4.
    /// </summary>
    private static int PixelSize(float pixels) => Math.Max(1, (int)MathF.Round(pixels));

    /// <summary>
    /// Maps 0..1 to a byte, 0.4 to 102, and clamps what lies outside so the cast cannot wrap.
    /// </summary>
    private static byte Channel(float value) => (byte)Math.Clamp(MathF.Round(value * 255), 0, 255);
}
