using Rollaroo.Game.Platform;
using static Rollaroo.Game.Audio.Pitch;

namespace Rollaroo.Game.Audio;

/// <summary>
/// The background music: eight bars at 80 beats a minute (24 s). Soft pad chords and a plucked bass
/// go round C, A minor, F, G twice under a simple melody, with a quiet bell arpeggio the second time
/// round. Notes that ring past the last bar wrap to the first, so the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    private const double Beat = 60.0 / 80;
    private const double Bar = 4 * Beat;

    // Everything here is rounded off at 2.5 kHz, so half the effects' rate loses nothing and halves the work.
    private const int SampleRate = Signal.EffectsRate / 2;

    private static readonly int[][] Chords =
    [
        [C4, E4, G4], [A4 - 12, C4, E4], [F4 - 12, A4 - 12, C4], [G4 - 12, B4 - 12, D4],
    ];

    // (beat in the bar, length in beats, note), bar by bar.
    private static readonly (double Beat, double Length, int Note)[][] Melody =
    [
        [(0, 1, G4), (1, 1, C5), (2, 1.5, E5), (3.5, 0.5, D5)],
        [(0, 1, C5), (1, 1, A4), (2, 1, C5), (3, 1, E5)],
        [(0, 1.5, A4), (1.5, 0.5, G4), (2, 1, A4), (3, 1, C5)],
        [(0, 2, D5), (2, 1, B4), (3, 1, G4)],
        [(0, 1, E5), (1, 1, G5), (2, 1, E5), (3, 1, C5)],
        [(0, 1.5, E5), (1.5, 0.5, D5), (2, 1, C5), (3, 1, A4)],
        [(0, 1, F4), (1, 1, A4), (2, 2, C5)],
        [(0, 1, B4), (1, 1, D5), (2, 2, G4)],
    ];

    // A few cents above the fundamental: the pad breathes rather than buzzes.
    private static readonly Partial[] Pad = [new(1, 1), new(1.003, 0.5), new(2, 0.12)];
    private static readonly Partial[] Bass = [new(1, 1), new(2, 0.25), new(3, 0.08)];

    public static SoundClip Create()
    {
        var music = new Signal(Melody.Length * Bar, loop: true, SampleRate);
        music.AddTiled(CreateHarmony());
        for (int bar = 0; bar < Melody.Length; bar++)
        {
            double start = bar * Bar;
            foreach (var (beat, length, note) in Melody[bar])
            {
                double duration = length * Beat * 0.95 + 0.4;
                music.Tone(start + beat * Beat, duration, Hz(note), 0.2, new Envelope(0.02, 0.9, 0.4), Partial.Triangle);
            }

            if (bar >= Chords.Length)
            {
                var chord = Chords[bar % Chords.Length];
                for (int step = 0; step < 8; step++)
                {
                    int note = chord[step % 3] + 12 * (1 + step / 3 % 2);
                    music.Tone(start + step * Beat / 2, 0.9, Hz(note), 0.05, new Envelope(0.004, 0.3, 0.2), Partial.Bell);
                }
            }
        }

        music.LowPass(2500);
        return music.ToClip("music", 0.32);
    }

    /// <summary>The chords and bass of one pass round the four chords, as a loop of its own.</summary>
    private static Signal CreateHarmony()
    {
        var harmony = new Signal(Chords.Length * Bar, loop: true, SampleRate);
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            double start = bar * Bar;
            foreach (var note in Chords[bar])
            {
                harmony.Tone(start, Bar + 0.5, Hz(note), 0.12, new Envelope(0.5, 5, 0.8), Pad);
            }

            double root = Hz(Chords[bar][0] - 12);
            harmony.Tone(start, 1.4, root, 0.28, new Envelope(0.01, 0.6, 0.3), Bass);
            harmony.Tone(start + 2 * Beat, 1.4, root, 0.22, new Envelope(0.01, 0.6, 0.3), Bass);
        }

        return harmony;
    }
}
