using Rollaroo.Game.Platform;

namespace Rollaroo.Testing;

/// <summary>An audio output that only remembers what it was asked to do.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<(SoundClip Clip, float Volume)> Played { get; } = [];

    public List<SoundClip> MusicStarts { get; } = [];

    public float MusicVolume { get; private set; } = float.NaN;

    public bool MusicPlaying { get; private set; }

    /// <summary>The music can be heard: it is running and not at volume 0.</summary>
    public bool MusicAudible => MusicPlaying && MusicVolume > 0;

    public void Play(SoundClip clip, float volume) => Played.Add((clip, volume));

    public void PlayMusic(SoundClip loop)
    {
        MusicStarts.Add(loop);
        MusicPlaying = true;
    }

    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public void StopMusic() => MusicPlaying = false;
}
