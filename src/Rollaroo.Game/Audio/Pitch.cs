namespace Rollaroo.Game.Audio;

/// <summary>Note numbers (middle C is 60) as frequencies in equal temperament.</summary>
internal static class Pitch
{
    public const int C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71;
    public const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83;
    public const int C6 = 84, E6 = 88;

    public static double Hz(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);
}
