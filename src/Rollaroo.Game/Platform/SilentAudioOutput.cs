namespace Rollaroo.Game.Platform;

/// <summary>The output for headless runs and machines without an audio device: it plays nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static SilentAudioOutput Instance { get; } = new();

    public void Play(SoundClip clip, float volume)
    {
    }

    public void PlayMusic(SoundClip loop)
    {
    }

    public void SetMusicVolume(float volume)
    {
    }

    public void StopMusic()
    {
    }
}
