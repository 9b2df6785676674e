using Rollaroo.Game.Platform;
using static Rollaroo.Game.Audio.Pitch;

namespace Rollaroo.Game.Audio;

/// <summary>The table's short effects, drawn from tones and noise. Each is kept soft: rounded attacks, low-passed tops.</summary>
internal static class SoundEffects
{
    public const int Count = 11;

    public const int DiceThrow = 0;
    public const int PlayerStep = 1;
    public const int ReachHome = 2;
    public const int ButtonClick = 3;
    public const int Coin = 4;
    public const int Cheer = 5;
    public const int Kill = 6;
    public const int TokenEnter = 7;
    public const int TurnChanged = 8;
    public const int Unused = 9;
    public const int PopUp = 10;

    /// <summary>Every effect, by its index in the sound service's clip table.</summary>
    public static SoundClip[] CreateAll()
    {
        var clips = new SoundClip[Count];
        clips[DiceThrow] = CreateDiceThrow();
        clips[PlayerStep] = CreatePlayerStep();
        clips[ReachHome] = CreateReachHome();
        clips[ButtonClick] = CreateButtonClick();
        clips[Coin] = CreateCoin();
        clips[Cheer] = CreateCheer();
        clips[Kill] = CreateKill();
        clips[TokenEnter] = CreateTokenEnter();
        clips[TurnChanged] = CreateTurnChanged();
        clips[Unused] = new Signal(0.05).ToClip("unused", 0);
        clips[PopUp] = CreatePopUp();
        return clips;
    }

    /// <summary>A die tumbling in a cup: a dozen clicks, closer and quieter as it settles.</summary>
    private static SoundClip CreateDiceThrow()
    {
        double[] times = [0.00, 0.045, 0.08, 0.125, 0.15, 0.19, 0.235, 0.26, 0.30, 0.345, 0.39, 0.44];
        double[] levels = [1.0, 0.7, 0.9, 0.6, 0.8, 0.55, 0.7, 0.5, 0.6, 0.4, 0.45, 0.3];
        var signal = new Signal(0.52);
        for (int i = 0; i < times.Length; i++)
        {
            double t = times[i];
            double level = levels[i];
            signal.Noise(t, 0.012, 0.6 * level, 0.0015, 5000, (uint)(7919 * (i + 1)));
            signal.Tone(t, 0.05, 1900 + 170 * (i * 5 % 7), 0.35 * level, new Envelope(0.0004, 0.007), Partial.Sine);
            signal.Tone(t, 0.06, 720 + 40 * (i % 3), 0.25 * level, new Envelope(0.0006, 0.014), Partial.Sine);
        }

        signal.LowPass(7000);
        return signal.ToClip("die throw", 0.7);
    }

    /// <summary>A token set down on a square: a soft wooden tick.</summary>
    private static SoundClip CreatePlayerStep()
    {
        var signal = new Signal(0.12);
        signal.Tone(0, 0.11, 520, 1, new Envelope(0.001, 0.025), Partial.Sine, endFrequency: 380);
        signal.Tone(0, 0.06, 1430, 0.25, new Envelope(0.0008, 0.012), Partial.Sine);
        signal.Noise(0, 0.008, 0.3, 0.001, 3000, 101);
        signal.LowPass(4000);
        return signal.ToClip("step", 0.5);
    }

    /// <summary>A token home: a bright rising arpeggio of C major, the top note ringing longest.</summary>
    private static SoundClip CreateReachHome()
    {
        int[] notes = [C5, E5, G5, C6, E6];
        var signal = new Signal(1.05);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            signal.Tone(i * 0.08, last ? 0.7 : 0.6, Hz(notes[i]), 0.6, new Envelope(0.003, last ? 0.35 : 0.22, 0.08), Partial.Bell);
        }

        signal.LowPass(7000);
        return signal.ToClip("reach home", 0.75);
    }

    private static SoundClip CreateButtonClick()
    {
        var signal = new Signal(0.06);
        signal.Tone(0, 0.055, 1400, 1, new Envelope(0.0005, 0.008), Partial.Sine, endFrequency: 1100);
        signal.Noise(0, 0.004, 0.2, 0.001, 6000, 31);
        return signal.ToClip("button click", 0.45);
    }

    /// <summary>Two quick high notes, the second ringing on.</summary>
    private static SoundClip CreateCoin()
    {
        Partial[] shine = [new(1, 1), new(2, 0.2), new(3, 0.15)];
        var signal = new Signal(0.56);
        signal.Tone(0, 0.085, Hz(B5), 0.8, new Envelope(0.002, 0.5, 0.01), shine);
        signal.Tone(0.075, 0.48, Hz(E6), 0.8, new Envelope(0.002, 0.18, 0.06), shine);
        signal.LowPass(8000);
        return signal.ToClip("coin", 0.6);
    }

    /// <summary>A happy fanfare: a climbing call on soft horns, landing on a held C major chord.</summary>
    private static SoundClip CreateCheer()
    {
        (double Start, double Length, int Note)[] call =
        [
            (0.00, 0.12, G4), (0.13, 0.12, C5), (0.26, 0.12, E5), (0.39, 0.25, G5), (0.66, 0.12, E5), (0.80, 0.85, G5),
        ];
        var signal = new Signal(1.7);
        foreach (var (start, length, note) in call)
        {
            signal.Tone(start, length, Hz(note), 0.5, new Envelope(0.015, 1.2, Math.Min(0.08, length / 3)), Partial.Horn);
        }

        foreach (var note in new[] { C4, E4, G4, C5 })
        {
            signal.Tone(0.80, 0.88, Hz(note), 0.2, new Envelope(0.03, 1.5, 0.3), Partial.Horn);
        }

        signal.LowPass(3500);
        return signal.ToClip("cheer", 0.75);
    }

    /// <summary>A capture: a quick "bonk" falling two octaves, over a low thump.</summary>
    private static SoundClip CreateKill()
    {
        var signal = new Signal(0.4);
        signal.Tone(0, 0.38, 520, 1, new Envelope(0.002, 0.12, 0.05), [new(1, 1), new(2, 0.3)], endFrequency: 110);
        signal.Noise(0, 0.03, 0.5, 0.006, 800, 977);
        signal.LowPass(3000);
        return signal.ToClip("kill", 0.75);
    }

    /// <summary>A token leaving its yard: a short rising sweep.</summary>
    private static SoundClip CreateTokenEnter()
    {
        var signal = new Signal(0.3);
        signal.Tone(0, 0.28, 330, 1, new Envelope(0.01, 0.08, 0.05), [new(1, 1), new(2, 0.25)], endFrequency: 880);
        signal.Tone(0.05, 0.23, 660, 0.2, new Envelope(0.01, 0.06, 0.05), Partial.Sine, endFrequency: 1320);
        signal.LowPass(5000);
        return signal.ToClip("token enter", 0.55);
    }

    /// <summary>The turn passes on: a gentle two-note chime, up a fourth.</summary>
    private static SoundClip CreateTurnChanged()
    {
        Partial[] chime = [new(1, 1), new(2, 0.25), new(3, 0.08)];
        var signal = new Signal(0.9);
        signal.Tone(0, 0.75, Hz(G5), 0.6, new Envelope(0.004, 0.3, 0.15), chime);
        signal.Tone(0.14, 0.75, Hz(C6), 0.6, new Envelope(0.004, 0.3, 0.15), chime);
        signal.LowPass(6000);
        return signal.ToClip("turn changed", 0.5);
    }

    /// <summary>A panel appearing: a quick bubble "pop".</summary>
    private static SoundClip CreatePopUp()
    {
        var signal = new Signal(0.18);
        signal.Tone(0, 0.16, 420, 1, new Envelope(0.001, 0.04, 0.03), [new(1, 1), new(2, 0.15)], endFrequency: 1250);
        signal.Noise(0, 0.005, 0.15, 0.001, 4000, 4242);
        signal.LowPass(6000);
        return signal.ToClip("pop-up", 0.5);
    }
}
