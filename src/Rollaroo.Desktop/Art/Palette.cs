using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>The game's colours, shared by the art and by any code that draws text or UI over it.</summary>
public static class Palette
{
    /// <summary>
    /// Colours built from three parts are fully opaque; painters that need transparency apply
    /// WithAlpha at the point of use.
    /// </summary>
    public static readonly SKColor Red = new(0xE5, 0x39, 0x35);
    /// <summary>
    /// Reached through SeatLight, like the other Light entries; the yard slots shade from a
    /// slightly darkened version down to this plain tint.
    /// </summary>
    public static readonly SKColor RedLight = new(0xFF, 0xCD, 0xD2);
    public static readonly SKColor Yellow = new(0xFB, 0xC0, 0x2D);
    public static readonly SKColor YellowLight = new(0xFF, 0xF5, 0x9D);
    public static readonly SKColor Blue = new(0x1E, 0x88, 0xE5);
    public static readonly SKColor BlueLight = new(0xBB, 0xDE, 0xFB);
    public static readonly SKColor Green = new(0x43, 0xA0, 0x47);
    public static readonly SKColor GreenLight = new(0xC8, 0xE6, 0xC9);

    public static readonly SKColor BackgroundTop = new(0x1E, 0x2A, 0x5A);
    public static readonly SKColor BackgroundBottom = new(0x2F, 0x44, 0x94);
    public static readonly SKColor Cream = new(0xFF, 0xF6, 0xE3);
    public static readonly SKColor Grid = new(0x3A, 0x3A, 0x3A);
    /// <summary>
    /// Marks what is active or chosen: toggles that are on, ticks, the downward arrow and the pins
    /// over movable tokens, so a change here reaches them all.
    /// </summary>
    public static readonly SKColor Orange = new(0xFF, 0x8F, 0x00);
    public static readonly SKColor TextDark = new(0x1B, 0x1B, 0x2F);
    public static readonly SKColor TextSecondary = new(0x6B, 0x6F, 0x80);
    public static readonly SKColor Gold = new(0xFF, 0xC1, 0x07);
    public static readonly SKColor Slate = new(0x60, 0x7D, 0x8B);
    public static readonly SKColor White = SKColors.White;
}
