namespace Rollaroo.Game.Platform;

/// <summary>Where the game's sound goes: effects that may overlap, and one looping music track.</summary>
public interface IAudioOutput
{
    /// <summary>Plays an effect once from its start, mixed over whatever is already playing.</summary>
    void Play(SoundClip clip, float volume);

    /// <summary>Starts looping <paramref name="loop"/> as the music, replacing any music already playing.</summary>
    void PlayMusic(SoundClip loop);

    /// <summary>Sets the music's volume; at 0 the loop keeps running silently, so it resumes where it is.</summary>
    void SetMusicVolume(float volume);

    void StopMusic();
}
