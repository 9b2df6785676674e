/*
 * Checks the game's sounds as plain sample data, and the mixer that adds them together. The first
 * two tests read clips from SoundBank and hold their length, loudness and edges to limits. The
 * mixer tests use tiny clips of their own, so the expected output can be worked out by hand.
 * Successive Mix calls continue where the last one stopped, and the tests rely on this by
 * splitting the output over two calls.
 */
using Rollaroo.Game.Audio;
using Rollaroo.Game.Platform;

namespace Rollaroo.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// Indices 0 to 10, one test case for each effect.
    /// </summary>
    public static TheoryData<int> EffectIndices => [.. Enumerable.Range(0, 11)];

    [Theory]
    [MemberData(nameof(EffectIndices))]
    public void Every_effect_is_clean_and_only_the_unused_one_is_silent(int index)
    {
        var clip = SoundBank.Effects[index];
        var samples = clip.Samples.ToArray();

        Assert.InRange(clip.DurationSeconds, 0.03, 2.0);
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1, $"sample {s}"));
        float peak = samples.Max(Math.Abs);
        if (index == 9)
        {
            Assert.Equal(0, peak);
        }
        else
        {
            Assert.InRange(peak, 0.3, 0.95);
        }

        // Starting or ending away from zero is heard as a click.
        Assert.InRange(Math.Abs(samples[0]), 0, 0.005);
        // The index from the end picks the last sample, so fade-out is held to the same limit as
        // fade-in.
        Assert.InRange(Math.Abs(samples[^1]), 0, 0.005);
    }

    [Fact]
    public void The_music_is_a_calm_loop_with_no_jump_where_it_wraps()
    {
        var music = SoundBank.Music;
        var samples = music.Samples.ToArray();

        Assert.InRange(music.DurationSeconds, 16, 30);
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1, $"sample {s}"));
        Assert.InRange(samples.Max(Math.Abs), 0.2, 0.6);

        // The steepest step inside the loop is the measure for the seam: going from the last
        // sample back to the first may be no larger than a step the music already contains.
        double largestStep = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        }

        Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep, "the loop jumps at its seam");
        // Soft and low: no step between samples as steep as a square wave's edge.
        Assert.True(largestStep < 0.1, $"largest step {largestStep}");
    }

    [Fact]
    public void The_mixer_overlaps_effects_and_drops_them_when_they_end()
    {
        // Clip and mixer share the number 1000, so each output sample takes exactly one clip
        // sample.
        var mixer = new AudioMixer(1000);
        var tone = new SoundClip("tone", [0.1f, 0.2f, 0.3f, 0.4f], 1000);
        var output = new float[6];

        mixer.Play(tone, 1);
        mixer.Mix(output.AsSpan(0, 2));
        // The first voice has played 0.1 and 0.2 and has two samples left. The second starts
        // beside it at half volume, giving 0.3 + 0.05 and 0.4 + 0.1, then 0.15 and 0.2 alone.
        mixer.Play(tone, 0.5f);
        mixer.Mix(output.AsSpan(2));

        Assert.Equal([0.1f, 0.2f, 0.3f + 0.05f, 0.4f + 0.1f, 0.15f, 0.2f], output, new ToleranceComparer(1e-6f));
        // Both voices reached their end within the six samples, so the mixer must have let them
        // go.
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Music_switched_off_keeps_its_place_and_comes_back_without_a_jump()
    {
        var loop = new SoundClip("ramp", [.. Enumerable.Range(0, 4000).Select(i => (float)Math.Sin(i * 0.01) * 0.5f)], 4000);
        var mixer = new AudioMixer(4000);
        // The volume is 0 before the music starts, so the first 1000 samples pass in silence.
        mixer.SetMusicVolume(0);
        mixer.PlayMusic(loop);

        var silent = new float[1000];
        mixer.Mix(silent);
        Assert.All(silent, s => Assert.Equal(0, s));

        mixer.SetMusicVolume(1);
        var back = new float[1000];
        mixer.Mix(back);

        // The loop has reached sample 1000, where its value is about -0.27. Coming back at full
        // volume at once would break the 0.01 limit.
        Assert.True(Math.Abs(back[0]) < 0.01, "the music must fade in, not jump in");
        // The first 200 samples are left to the fade. After them the output must match the loop
        // from 1000 + i, which shows that its position moved on during the silence.
        for (int i = 200; i < back.Length; i++)
        {
            Assert.Equal(loop.Samples[1000 + i], back[i], 1e-5f);
        }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that count as equal must share a hash code, and near values could hash apart, so
        /// one constant serves them all.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
