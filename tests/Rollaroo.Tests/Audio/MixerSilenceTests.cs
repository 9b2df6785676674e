using Rollaroo.Game.Audio;
using Rollaroo.Game.Platform;

namespace Rollaroo.Tests.Audio;

/// <summary>The window stops feeding the device, and may sleep between frames, only while the mix is silence.</summary>
public class MixerSilenceTests
{
    private static readonly SoundClip Tone = new("tone", [0.1f, 0.2f, 0.3f, 0.4f], 1000);
    private static readonly SoundClip Loop = new("loop", [.. Enumerable.Range(0, 400).Select(i => (float)Math.Sin(i * 0.1) * 0.5f)], 1000);

    public static TheoryData<string, Action<AudioMixer>, bool> Cases => new()
    {
        { "nothing ever played", _ => { }, true },
        { "an effect just started", m => m.Play(Tone, 1), false },
        { "an effect played to its end", m => { m.Play(Tone, 1); Mix(m, 10); }, true },
        { "music started while its volume is off", m => m.PlayMusic(Loop), true },
        { "music on", m => { m.SetMusicVolume(1); m.PlayMusic(Loop); }, false },
        { "music turned off, still fading", m => { m.SetMusicVolume(1); m.PlayMusic(Loop); Mix(m, 2000); m.SetMusicVolume(0); Mix(m, 1); }, false },
        { "music turned off and faded out", m => { m.SetMusicVolume(1); m.PlayMusic(Loop); Mix(m, 2000); m.SetMusicVolume(0); Mix(m, 2000); }, true },
        { "music stopped", m => { m.SetMusicVolume(1); m.PlayMusic(Loop); m.StopMusic(); }, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_mix_is_silent_only_when_nothing_can_be_heard(string situation, Action<AudioMixer> before, bool silent)
    {
        var mixer = new AudioMixer(1000);

        before(mixer);

        Assert.True(silent == mixer.IsSilent, situation);
    }

    private static void Mix(AudioMixer mixer, int samples) => mixer.Mix(new float[samples]);
}
