/*
 * Checks the desktop audio setup through AudioSetup.Install, once with SDL's dummy driver and once
 * with a driver name that does not exist. Each test sets the driver hint before Install, so it
 * holds when the output is chosen, and resets it in finally, since the hint belongs to the whole
 * process. The audio object is disposed on leaving the try block, before that reset.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Rollaroo.Desktop.Audio;
using Rollaroo.Engine;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Platform;
using static SDL.SDL3;

namespace Rollaroo.Tests.Audio;

// SDL's audio driver choice is process-wide: nothing else may open audio while these run.
[CollectionDefinition(nameof(SdlAudioOutputTests), DisableParallelization = true)]
public class SdlAudioCollection;

/// <summary>
/// The name must match the CollectionDefinition above, or its ban on parallel runs does not apply
/// here.
/// </summary>
[Collection(nameof(SdlAudioOutputTests))]
public class SdlAudioOutputTests
{
    [Fact]
    public void On_a_device_the_pump_keeps_the_stream_a_little_ahead_and_no_further()
    {
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");
        try
        {
            var world = new World();
            using var audio = AudioSetup.Install(world, NullLogger.Instance);
            Assert.Same(audio.Output, world.Services.Get<IAudioOutput>());
            var device = Assert.IsType<SdlAudioOutput>(audio.Output);

            audio.Output.PlayMusic(SoundBank.Music);
            audio.Output.SetMusicVolume(1);
            audio.Output.Play(SoundBank.Effects[0], 1);
            // Pumps in quick succession could push the queue past the upper bound below if each
            // added sound without regard to what is already queued.
            for (int frame = 0; frame < 5; frame++)
            {
                audio.Pump();
            }

            Assert.InRange(device.QueuedSeconds, 0.5 * SdlAudioOutput.AheadSeconds, SdlAudioOutput.AheadSeconds + 0.001);
        }
        finally
        {
            SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
        }
    }

    [Fact]
    public void Without_a_usable_driver_the_game_gets_a_silent_output_that_never_fails()
    {
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "no-such-driver");
        try
        {
            var world = new World();
            using var audio = AudioSetup.Install(world, NullLogger.Instance);

            Assert.IsType<SilentAudioOutput>(world.Services.Get<IAudioOutput>());
            Assert.False(audio.IsAudible);
            // No assertion follows: these calls pass by not throwing.
            audio.Output.Play(SoundBank.Effects[0], 1);
            audio.Pump();
        }
        finally
        {
            SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
        }
    }
}
