namespace Rollaroo.Game.Audio;

/// <summary>One sine component of a tone: its frequency as a multiple of the tone's, and its amplitude.</summary>
internal readonly record struct Partial(double Ratio, double Amplitude)
{
    public static readonly Partial[] Sine = [new(1, 1)];

    /// <summary>The first odd harmonics of a triangle wave: round and soft, with no aliasing.</summary>
    public static readonly Partial[] Triangle = [new(1, 1), new(3, -1.0 / 9), new(5, 1.0 / 25)];

    /// <summary>A plucked or struck tone: a strong fundamental with a little of the next harmonics.</summary>
    public static readonly Partial[] Bell = [new(1, 1), new(2, 0.3), new(3, 0.1)];

    /// <summary>A soft horn: rich in harmonics, meant to be rounded off with a low-pass.</summary>
    public static readonly Partial[] Horn = [new(1, 1), new(2, 0.5), new(3, 0.3), new(4, 0.15), new(5, 0.08)];
}
