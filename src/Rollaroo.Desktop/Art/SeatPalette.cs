using System;
using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>
/// The seats' colours and the lines around them, in one of two sets: the game's usual one, and the high-contrast
/// one, whose four seat colours stay apart for eyes that tell red from green or blue from yellow poorly, with darker
/// outlines.
/// </summary>
public sealed class SeatPalette
{
    public static readonly SeatPalette Standard = new(
        [Palette.Red, Palette.Yellow, Palette.Blue, Palette.Green],
        [Palette.RedLight, Palette.YellowLight, Palette.BlueLight, Palette.GreenLight],
        Palette.Grid, outlineDarkening: 0.32f, lineWidth: 1f);

    // Brick red, lemon, navy and teal: as far apart in lightness as in hue, so every simulated loss of one kind of
    // cone still leaves each pair clearly different.
    public static readonly SeatPalette HighContrast = new(
        [new SKColor(0xB4, 0x2E, 0x21), new SKColor(0xFA, 0xE8, 0x46), new SKColor(0x0A, 0x30, 0x84), new SKColor(0x2A, 0xA8, 0x9B)],
        [new SKColor(0xF2, 0xC9, 0xC4), new SKColor(0xFF, 0xF8, 0xC4), new SKColor(0xC2, 0xCE, 0xEC), new SKColor(0xC4, 0xEB, 0xE6)],
        new SKColor(0x0B, 0x0B, 0x14), outlineDarkening: 0.7f, lineWidth: 1.6f);

    private readonly SKColor[] _seats;
    private readonly SKColor[] _lights;

    private SeatPalette(SKColor[] seats, SKColor[] lights, SKColor grid, float outlineDarkening, float lineWidth)
    {
        _seats = seats;
        _lights = lights;
        Grid = grid;
        OutlineDarkening = outlineDarkening;
        LineWidth = lineWidth;
    }

    /// <summary>The board's grid lines and frame.</summary>
    public SKColor Grid { get; }

    /// <summary>How far a seat-coloured shape's rim is darkened toward black.</summary>
    public float OutlineDarkening { get; }

    /// <summary>The board's lines are this many times their usual width.</summary>
    public float LineWidth { get; }

    /// <summary>Seat colour for seats 1..4.</summary>
    public SKColor Seat(int seat) => _seats[Index(seat)];

    /// <summary>Pale tint of the seat colour, for backgrounds behind seat-coloured shapes.</summary>
    public SKColor SeatLight(int seat) => _lights[Index(seat)];

    /// <summary>The dark edge of a seat-coloured shape.</summary>
    public SKColor Outline(int seat) => ArtKit.Darken(Seat(seat), OutlineDarkening);

    private static int Index(int seat) => seat is >= 1 and <= 4
        ? seat - 1
        : throw new ArgumentOutOfRangeException(nameof(seat), seat, "Seats are numbered 1..4.");
}
