using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Audio;

/// <summary>
/// The game's sounds, rendered on first use and shared by every world in the process: they are
/// fixed data, never changed, so one copy serves all.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<SoundClip[]> LazyEffects = new(SoundEffects.CreateAll);
    private static readonly Lazy<SoundClip> LazyMusic = new(MusicLoop.Create);

    /// <summary>The effects by their index in the sound service's clip table (0 die throw ... 10 pop-up).</summary>
    public static IReadOnlyList<SoundClip> Effects => LazyEffects.Value;

    public static SoundClip Music => LazyMusic.Value;
}
