using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>
/// Entry point for all procedural art. Each sprite is painted once into a fresh bitmap at the size the
/// renderer needs, so it stays crisp at any window size; callers cache the result. A key that starts with
/// <see cref="HighContrastPrefix"/> paints the rest of the key in the high-contrast seat colours.
/// </summary>
public static class SpriteArt
{
    /// <summary>Marks a sprite key to be painted in <see cref="SeatPalette.HighContrast"/>.</summary>
    public const string HighContrastPrefix = "contrast:";

    private delegate void Painter(SKCanvas canvas, int width, int height);

    /// <summary>
    /// The key to paint a sprite under in the chosen colours: with high contrast on, the art drawn in seat colours
    /// (the board, tokens, seat pictures) gets a key of its own, so that it is painted again; anything else keeps its key.
    /// </summary>
    public static string InColours(string sprite, bool highContrast) =>
        highContrast && UsesSeatColours(sprite) ? HighContrastPrefix + sprite : sprite;

    private static bool UsesSeatColours(string sprite) =>
        sprite.StartsWith("board", StringComparison.Ordinal) || sprite.StartsWith("token/", StringComparison.Ordinal)
        || sprite.StartsWith("shape/", StringComparison.Ordinal)
        || (sprite.StartsWith("avatar/", StringComparison.Ordinal) && sprite.Length == "avatar/1".Length);

    /// <summary>
    /// Draws the sprite named <paramref name="key"/> into a new premultiplied RGBA8888 bitmap.
    /// Returns null for an unknown key.
    /// </summary>
    public static SKBitmap? Render(string key, int widthPx, int heightPx)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(widthPx);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(heightPx);
        // The size checks come first, so a zero width throws even for an unknown key; the key is
        // resolved before the bitmap is made, so an unknown one allocates nothing.
        var painter = Resolve(key);
        if (painter is null) return null;

        // Not in a using, unlike the canvas, because the bitmap outlives this call and the caller
        // has to dispose it.
        var bitmap = new SKBitmap(new SKImageInfo(widthPx, heightPx, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        painter(canvas, widthPx, heightPx);
        canvas.Flush();
        return bitmap;
    }

    public static bool IsKnown(string key) => Resolve(key) is not null;

    private static Painter? Resolve(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        var palette = SeatPalette.Standard;
        if (key.StartsWith(HighContrastPrefix, StringComparison.Ordinal))
        {
            key = key[HighContrastPrefix.Length..];
            palette = SeatPalette.HighContrast;
        }

        var parts = key.Split('/');
        switch (parts[0])
        {
            case "board" when parts.Length == 1:
                return (c, w, h) => BoardArt.Draw(c, w, h, palette);
            case "board" when parts.Length == 2 && InRange(parts[1], 1, 4, out int bottomLeft):
                // The board turned so that colour bottomLeft's yard lies at the bottom left.
                return (c, w, h) =>
                {
                    c.Save();
                    c.RotateDegrees((bottomLeft - 1) * 90, w / 2f, h / 2f);
                    BoardArt.Draw(c, w, h, palette);
                    c.Restore();
                };
            case "token" when parts.Length == 3 && InRange(parts[1], 1, 4, out int seat) && InRange(parts[2], 1, 4, out int number):
                return (c, w, h) => TokenArt.Draw(c, ArtKit.CentredSquare(w, h), seat, number, palette);
            case "shape" when parts.Length == 2 && InRange(parts[1], 1, 4, out int shapeSeat):
                return (c, w, h) => AvatarArt.DrawSeatBadge(c, ArtKit.CentredSquare(w, h), shapeSeat, palette);
            case "dice" when parts.Length == 2 && InRange(parts[1], 1, 6, out int value):
                return (c, w, h) => DiceArt.DrawStill(c, ArtKit.CentredSquare(w, h), value);
            case "dice" when parts.Length == 3 && parts[1] == "roll" && InRange(parts[2], 0, 5, out int frame):
                return (c, w, h) => DiceArt.DrawRolling(c, ArtKit.CentredSquare(w, h), frame);
            case "pointer" when parts.Length == 1:
                return (c, w, h) => IndicatorArt.DrawPointer(c, ArtKit.CentredSquare(w, h));
            case "marker" when parts.Length == 1:
                return (c, w, h) => IndicatorArt.DrawMarker(c, ArtKit.CentredSquare(w, h));
            case "background" when parts.Length == 1:
                return BackdropArt.Draw;
            case "panel" when parts.Length == 1:
                return UiArt.DrawPanel;
            case "button" when parts.Length == 2 && parts[1] == "primary":
                return UiArt.DrawPrimaryButton;
            case "button" when parts.Length == 2 && parts[1] == "secondary":
                return UiArt.DrawSecondaryButton;
            case "avatar" when parts.Length == 2 && parts[1] == "guest":
                return (c, w, h) => AvatarArt.DrawGuest(c, ArtKit.CentredSquare(w, h));
            case "avatar" when parts.Length == 2 && parts[1] == "computer":
                return (c, w, h) => AvatarArt.DrawComputer(c, ArtKit.CentredSquare(w, h));
            case "avatar" when parts.Length == 2 && InRange(parts[1], 1, 4, out int avatarSeat):
                return (c, w, h) => AvatarArt.Draw(c, ArtKit.CentredSquare(w, h), avatarSeat, palette);
            case "dot" when parts.Length == 1:
                return static (c, w, h) =>
                {
                    var box = ArtKit.CentredSquare(w, h);
                    using var fill = ArtKit.Fill(SKColors.White);
                    c.DrawCircle(box.MidX, box.MidY, box.Width / 2f, fill);
                };
            case "ring" when parts.Length == 1:
                return (c, w, h) => UiArt.DrawRing(c, ArtKit.CentredSquare(w, h));
            case "field" when parts.Length == 1:
                return MenuArt.DrawField;
            case "toggle" when parts.Length == 2 && parts[1] is "on" or "off":
                bool on = parts[1] == "on";
                return (c, w, h) => MenuArt.DrawToggle(c, w, h, on);
            case "tick" when parts.Length == 2 && parts[1] is "on" or "off":
                bool chosen = parts[1] == "on";
                return (c, w, h) => MenuArt.DrawTick(c, ArtKit.CentredSquare(w, h), chosen);
            case "toast" when parts.Length == 1:
                return MenuArt.DrawToast;
            case "focus" when parts.Length == 1:
                return MenuArt.DrawFocusRing;
            case "trophy" when parts.Length == 1:
                return (c, w, h) => MenuArt.DrawTrophy(c, ArtKit.CentredSquare(w, h));
            case "medal" when parts.Length == 1:
                return (c, w, h) => MenuArt.DrawMedal(c, ArtKit.CentredSquare(w, h));
            case "white" when parts.Length == 1:
                return static (c, _, _) => c.Clear(SKColors.White);
            default:
                return null;
        }
    }

    // Only plain digits count, so "token/+1/2" or "dice/ 3" are not quietly accepted.
    private static bool InRange(string text, int min, int max, out int value)
    {
        value = 0;
        // The single-character limit keeps ranges within 0 to 9: a max of 10 would still reject
        // "10". It also turns away an empty part and a padded one such as "03".
        if (text.Length != 1 || !char.IsAsciiDigit(text[0])) return false;
        value = text[0] - '0';
        return value >= min && value <= max;
    }
}
