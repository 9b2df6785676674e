using System.Numerics;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Frontend;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Audio;

public class SoundsManagerTests
{
    /// <summary>
    /// The number is the clip's position in the service's audioClips, and 9 has no row. The names
    /// reach the methods through reflection in Play, so each needs a public overload without
    /// parameters.
    /// </summary>
    public static TheoryData<string, int> PlayOperations => new()
    {
        { nameof(SoundsManager.PlayDiceThrowSounds), 0 },
        { nameof(SoundsManager.PlayPlayerStepSound), 1 },
        { nameof(SoundsManager.ReachDestinationSound), 2 },
        { nameof(SoundsManager.PlayUIButtonClickSound), 3 },
        { nameof(SoundsManager.PlayCoinSound), 4 },
        { nameof(SoundsManager.PlayCheerSound), 5 },
        { nameof(SoundsManager.PlayKillSound), 6 },
        { nameof(SoundsManager.PlayTokenEnterSound), 7 },
        { nameof(SoundsManager.PlayTurnChangedSound), 8 },
        { nameof(SoundsManager.PopUpSoundSound), 10 },
    };

    [Fact]
    public void On_a_fresh_install_effects_are_on_music_is_off_and_nothing_shakes()
    {
        var device = new SoundWorld();

        // Creating the service also registers it with the world, so other code can get the same
        // instance there.
        Assert.Same(device.Sounds, device.World.Instances.Get<SoundsManager>());
        device.Sounds.PlayTurnChangedSound();
        Assert.Single(device.Output.Played);
        Assert.Empty(device.Output.MusicStarts); // nothing to hear, so the loop waits until music is switched on
        Assert.False(device.Output.MusicAudible);

        device.Sounds.VibrateDevice();
        // Half a second is about 30 frames. The comparison is exact, so the slightest movement in
        // one of them fails the test.
        Assert.All(device.Run(0.5), position => Assert.Equal(SoundWorld.BoardRest, position));
    }

    [Theory]
    [MemberData(nameof(PlayOperations))]
    public void Each_effect_plays_its_own_clip_only_while_effects_are_on(string operation, int index)
    {
        var on = new SoundWorld();
        Play(on.Sounds, operation);
        var (clip, volume) = Assert.Single(on.Output.Played);
        Assert.Same(on.Sounds.audioClips[index], clip);
        Assert.Equal(1f, volume);

        // The next play must leave the count at the one entry recorded above.
        on.Sounds.SoundOff();
        Play(on.Sounds, operation);
        Assert.Single(on.Output.Played);

        // The callback runs before the service is created, so this shows a stored 0 being honoured
        // from the start, unlike SoundOff above, which silences a service already running.
        var off = new SoundWorld(world => world.Settings.SetInt("Sound", 0));
        Play(off.Sounds, operation);
        Assert.Empty(off.Output.Played);
        off.Sounds.SoundOn();
        Play(off.Sounds, operation);
        Assert.Single(off.Output.Played);
    }

    [Fact]
    public void Music_switched_on_mid_match_is_heard_at_once_and_switched_off_keeps_running_silently()
    {
        var device = new SoundWorld();
        // Three seconds pass without music, so MusicOn has to work in the middle of a run and not
        // just at creation.
        device.Run(3);

        device.Sounds.MusicOn();
        Assert.Equal(1f, device.Output.MusicVolume);
        Assert.True(device.Output.MusicAudible);

        device.Run(1);
        device.Sounds.MusicOff();
        Assert.Equal(0f, device.Output.MusicVolume);
        // Switching off sets the volume to 0 but leaves the loop playing. That is why the second
        // MusicOn adds no entry to MusicStarts.
        Assert.True(device.Output.MusicPlaying);
        device.Sounds.MusicOn();

        Assert.Single(device.Output.MusicStarts);
        Assert.Same(device.Sounds.music, device.Output.MusicStarts[0]);
        // The panel stores the choice; the service only applies it.
        Assert.False(device.World.Settings.HasKey("Music"));
    }

    [Fact]
    public void Stored_choices_apply_from_the_start_and_survive_a_scene_change()
    {
        var device = new SoundWorld(world =>
        {
            world.Settings.SetInt("Sound", 0);
            world.Settings.SetInt("Music", 1);
        });
        device.World.Scenes.Register(1, "Game Screen", _ => { });

        device.World.Scenes.Load(1);
        device.Tick();

        Assert.Same(device.Sounds, device.World.Instances.Get<SoundsManager>());
        Assert.Same(device.Sounds, SceneBootstrap.Sounds(device.World));
        Assert.True(device.Output.MusicAudible);
        Assert.Single(device.Output.MusicStarts);
        device.Sounds.PlayKillSound();
        Assert.Empty(device.Output.Played);
    }

    [Fact]
    public void An_output_the_host_offers_after_the_service_is_made_is_still_used()
    {
        var world = new Rollaroo.Engine.World();
        world.Settings.SetInt(SoundsManager.MusicKey, 1);
        var sounds = SceneBootstrap.Sounds(world);
        var output = new RecordingAudioOutput();

        world.Services.Set<Rollaroo.Game.Platform.IAudioOutput>(output);
        world.Tick(SoundWorld.FrameSeconds);
        sounds.PlayCoinSound();

        Assert.Single(output.MusicStarts);
        Assert.Single(output.Played);
    }

    /// <summary>
    /// The delay sets how many frames pass between two vibrate calls: 0.0 gives none, as Run's loop
    /// ends at once, and 0.24 gives 15, since frame 14 begins at 0.233 and frame 15 would begin at
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.24)]
    public void Vibration_shakes_the_board_a_little_and_puts_it_back_exactly(double secondVibrateAfter)
    {
        var device = new SoundWorld(world => world.Settings.SetInt("Vibration", 1));

        device.Sounds.VibrateDevice();
        var shaking = device.Run(secondVibrateAfter);
        device.Sounds.VibrateDevice();
        // The extra 0.1 seconds let the second shake finish, so the position read at the end is
        // one at rest.
        shaking.AddRange(device.Run(SoundsManager.ShakeSeconds + 0.1));

        // One frame more than 1 unit away proves that the board moved; the next check keeps each
        // frame within 10.
        Assert.Contains(shaking, position => Vector2.Distance(position, SoundWorld.BoardRest) > 1);
        Assert.All(shaking, position => Assert.True(Vector2.Distance(position, SoundWorld.BoardRest) <= 10, $"{position} is too far"));
        // If the second call took a shaken position as the place to return to, the board would end
        // up displaced here.
        Assert.Equal(SoundWorld.BoardRest, device.BoardContent.Position);
    }

    /// <summary>
    /// Type.EmptyTypes picks the overload without parameters. Where there is none, GetMethod
    /// returns null and the call throws, so a wrong name in the table fails its test.
    /// </summary>
    private static void Play(SoundsManager sounds, string operation) =>
        typeof(SoundsManager).GetMethod(operation, Type.EmptyTypes)!.Invoke(sounds, null);
}
