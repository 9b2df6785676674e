namespace Rollaroo.Game.Platform;

/// <summary>A sound made once: mono samples in [-1, 1] at a sample rate. Never changed after it is made.</summary>
public sealed class SoundClip
{
    private readonly float[] _samples;

    public SoundClip(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleRate { get; }

    public int Length => _samples.Length;

    public double DurationSeconds => (double)_samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({DurationSeconds:0.###} s)";
}
