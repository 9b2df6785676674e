using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Audio;

/// <summary>
/// Mixes overlapping effects and the looping music into mono samples for a sound device. The music
/// volume glides to its target over a few milliseconds, so switching it never clicks; at 0 the loop
/// keeps its place. Not thread-safe: the host calls it from the thread that plays the game.
/// </summary>
public sealed class AudioMixer : IAudioOutput
{
    /// <summary>Beyond this many effects at once the oldest is dropped.</summary>
    public const int MaxVoices = 24;

    private const double MusicGlideSeconds = 0.03;

    private readonly List<Voice> _voices = [];
    private readonly double _musicGlidePerSample;
    private SoundClip? _music;
    private double _musicPosition;
    private double _musicGain;
    private double _musicTarget;

    public AudioMixer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        _musicGlidePerSample = 1 / (MusicGlideSeconds * sampleRate);
    }

    public int SampleRate { get; }

    public int VoiceCount => _voices.Count;

    /// <summary>True while the mix is silence: no effect sounding and no music, or music faded out and staying so.</summary>
    public bool IsSilent => _voices.Count == 0 && (_music is null || (_musicGain == 0 && _musicTarget == 0));

    public void Play(SoundClip clip, float volume)
    {
        if (volume <= 0 || clip.Length == 0)
        {
            return;
        }

        if (_voices.Count == MaxVoices)
        {
            _voices.RemoveAt(0);
        }

        _voices.Add(new Voice(clip, volume));
    }

    public void PlayMusic(SoundClip loop)
    {
        _music = loop.Length > 0 ? loop : null;
        _musicPosition = 0;
        // The loop may not start on silence: rise from nothing whatever the volume.
        _musicGain = 0;
    }

    public void SetMusicVolume(float volume) => _musicTarget = Math.Clamp(volume, 0, 1);

    public void StopMusic() => _music = null;

    /// <summary>Fills <paramref name="output"/> with the next samples of everything playing.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        MixMusic(output);
        for (int v = _voices.Count - 1; v >= 0; v--)
        {
            if (!_voices[v].MixInto(output, SampleRate))
            {
                _voices.RemoveAt(v);
            }
        }

        for (int i = 0; i < output.Length; i++)
        {
            output[i] = SoftClip(output[i]);
        }
    }

    private void MixMusic(Span<float> output)
    {
        if (_music is null)
        {
            return;
        }

        var samples = _music.Samples;
        double step = (double)_music.SampleRate / SampleRate;
        for (int i = 0; i < output.Length; i++)
        {
            _musicGain += Math.Clamp(_musicTarget - _musicGain, -_musicGlidePerSample, _musicGlidePerSample);
            if (_musicGain > 0)
            {
                output[i] += (float)(_musicGain * Sample(samples, _musicPosition, wrap: true));
            }

            _musicPosition += step;
            if (_musicPosition >= samples.Length)
            {
                _musicPosition -= samples.Length;
            }
        }
    }

    /// <summary>Linear between neighbouring samples; past the end is silence, or the start again for a loop.</summary>
    private static double Sample(ReadOnlySpan<float> samples, double position, bool wrap)
    {
        int index = (int)position;
        double fraction = position - index;
        int next = index + 1;
        double after = next < samples.Length ? samples[next] : wrap ? samples[0] : 0;
        return samples[index] + (after - samples[index]) * fraction;
    }

    // Linear up to 0.8, then bending smoothly towards 1, so a pile of effects saturates gently instead of wrapping.
    private static float SoftClip(float x)
    {
        const float knee = 0.8f;
        float magnitude = Math.Abs(x);
        if (magnitude <= knee)
        {
            return x;
        }

        float over = (magnitude - knee) / (1 - knee);
        return Math.Sign(x) * (knee + (1 - knee) * over / (1 + over));
    }

    private sealed class Voice(SoundClip clip, float volume)
    {
        private double _position;

        /// <summary>Adds this voice to the output; false once it has played to its end.</summary>
        public bool MixInto(Span<float> output, int sampleRate)
        {
            var samples = clip.Samples;
            double step = (double)clip.SampleRate / sampleRate;
            for (int i = 0; i < output.Length; i++)
            {
                if (_position >= samples.Length)
                {
                    return false;
                }

                output[i] += (float)(volume * Sample(samples, _position, wrap: false));
                _position += step;
            }

            return _position < samples.Length;
        }
    }
}
