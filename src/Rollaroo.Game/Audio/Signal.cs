using System.Runtime.CompilerServices;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Audio;

/// <summary>
/// A buffer a sound is drawn into, note by note. A looping signal wraps whatever runs past its end
/// back to its start, so the loop has no seam.
/// </summary>
internal sealed class Signal
{
    /// <summary>The rate of the effects, whose clicks and shimmer reach high up.</summary>
    public const int EffectsRate = 44100;

    private readonly double[] _data;
    private readonly bool _loop;

    public Signal(double seconds, bool loop = false, int sampleRate = EffectsRate)
    {
        SampleRate = sampleRate;
        _data = new double[(int)Math.Round(seconds * SampleRate)];
        _loop = loop;
    }

    public int SampleRate { get; }

    public int Length => _data.Length;

    /// <summary>
    /// Adds a tone of <paramref name="partials"/> starting at <paramref name="start"/> seconds, gliding
    /// exponentially from <paramref name="frequency"/> to <paramref name="endFrequency"/> over its duration.
    /// </summary>
    // Every sound is rendered once, at start, through this loop: compile it optimised from its first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(double start, double duration, double frequency, double amplitude, Envelope envelope,
        Partial[] partials, double? endFrequency = null)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Round(duration * SampleRate);
        double glide = Math.Pow((endFrequency ?? frequency) / frequency, 1.0 / Math.Max(1, count));
        double step = frequency / SampleRate;
        Span<double> phases = stackalloc double[partials.Length];
        var loudness = envelope.Start(count, SampleRate);
        for (int i = 0; i < count; i++)
        {
            double value = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                value += partials[p].Amplitude * SineTable.Cycle(phases[p]);
                double next = phases[p] + step * partials[p].Ratio;
                phases[p] = next >= 1 ? next - 1 : next;
            }

            Add(first + i, amplitude * loudness.Next() * value);
            step *= glide;
        }
    }

    /// <summary>Adds <paramref name="loop"/> over the whole of this signal, end to end as often as it fits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddTiled(Signal loop)
    {
        if (loop.SampleRate != SampleRate)
        {
            throw new ArgumentException("A tiled loop must have the signal's sample rate.", nameof(loop));
        }

        for (int i = 0; i < _data.Length; i++)
        {
            _data[i] += loop._data[i % loop._data.Length];
        }
    }

    /// <summary>Adds a burst of noise, low-passed at <paramref name="cutoff"/> Hz, that dies away with time constant <paramref name="decay"/>.</summary>
    public void Noise(double start, double duration, double amplitude, double decay, double cutoff, uint seed)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Round(duration * SampleRate);
        var loudness = new Envelope(0.0005, decay, Math.Min(0.003, duration / 2)).Start(count, SampleRate);
        double smoothing = Smoothing(cutoff);
        double filtered = 0;
        uint state = seed | 1;
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            double white = state / (double)uint.MaxValue * 2 - 1;
            filtered += smoothing * (white - filtered);
            Add(first + i, amplitude * loudness.Next() * filtered);
        }
    }

    /// <summary>Rounds off everything above <paramref name="cutoff"/> Hz (one pole; a loop is filtered around its seam).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LowPass(double cutoff)
    {
        double smoothing = Smoothing(cutoff);
        double state = 0;
        int passes = _loop ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < _data.Length; i++)
            {
                state += smoothing * (_data[i] - state);
                if (pass == passes - 1)
                {
                    _data[i] = state;
                }
            }
        }
    }

    /// <summary>
    /// The finished clip: its loudest sample scaled to <paramref name="peak"/>, and (unless it loops)
    /// faded in and out over a few milliseconds so it starts and ends on silence.
    /// </summary>
    public SoundClip ToClip(string name, double peak)
    {
        double loudest = 0;
        foreach (var value in _data)
        {
            loudest = Math.Max(loudest, Math.Abs(value));
        }

        double gain = loudest > 0 ? peak / loudest : 0;
        var samples = new float[_data.Length];
        int fadeIn = Math.Max(1, Math.Min(samples.Length / 2, SampleRate / 500));
        int fadeOut = Math.Max(1, Math.Min(samples.Length / 2, SampleRate / 100));
        for (int i = 0; i < samples.Length; i++)
        {
            double value = _data[i] * gain;
            if (!_loop)
            {
                value *= Math.Min(1, Math.Min((double)i / fadeIn, (double)(samples.Length - 1 - i) / fadeOut));
            }

            samples[i] = (float)value;
        }

        return new SoundClip(name, samples, SampleRate);
    }

    private double Smoothing(double cutoff) => 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(int index, double value)
    {
        if (_loop)
        {
            _data[index % _data.Length] += value;
        }
        else if (index < _data.Length)
        {
            _data[index] += value;
        }
    }
}
