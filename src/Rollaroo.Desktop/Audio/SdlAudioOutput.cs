using Microsoft.Extensions.Logging;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Platform;
using SDL;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Audio;

/// <summary>
/// The game's sound through an SDL audio stream on the default playback device. The mix is made
/// here, on the game's thread: <see cref="Pump"/>, once a frame, tops the stream up to a little
/// under a tenth of a second ahead, which SDL converts to whatever the device wants.
/// </summary>
public sealed unsafe class SdlAudioOutput : IAudioOutput, IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>How far ahead of the device the mix is kept: enough to ride out a slow frame, short enough that effects feel immediate.</summary>
    public const double AheadSeconds = 0.075;

    private const int ChunkFrames = 1024;

    private readonly AudioMixer _mixer = new(SampleRate);
    private readonly float[] _chunk = new float[ChunkFrames];
    private readonly ILogger _log;
    private SDL_AudioStream* _stream;

    private SdlAudioOutput(SDL_AudioStream* stream, ILogger log)
    {
        _stream = stream;
        _log = log;
    }

    /// <summary>False once the device has gone or the output was disposed: from then on it is silent.</summary>
    public bool IsOpen => _stream != null;

    /// <summary>True while there is sound to keep feeding the device with, once a frame.</summary>
    public bool IsSounding => IsOpen && !_mixer.IsSilent;

    /// <summary>The sound waiting in the stream for the device, in seconds.</summary>
    public double QueuedSeconds => IsOpen ? Math.Max(0, SDL_GetAudioStreamQueued(_stream)) / (double)(sizeof(float) * SampleRate) : 0;

    /// <summary>Opens the default playback device, or, when there is none (no sound server, no driver), the silent output, saying so in one line.</summary>
    public static IAudioOutput TryCreate(ILogger log)
    {
        try
        {
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            {
                AudioLog.Unavailable(log, SDL_GetError() ?? "audio could not start");
                return SilentAudioOutput.Instance;
            }

            var spec = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 1, freq = SampleRate };
            var stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, null, IntPtr.Zero);
            if (stream == null)
            {
                AudioLog.Unavailable(log, SDL_GetError() ?? "no playback device");
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
                return SilentAudioOutput.Instance;
            }

            SDL_ResumeAudioStreamDevice(stream);
            AudioLog.Opened(log, SDL_GetCurrentAudioDriver() ?? "?", SampleRate);
            return new SdlAudioOutput(stream, log);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            AudioLog.Unavailable(log, ex.Message);
            return SilentAudioOutput.Instance;
        }
    }

    public void Play(SoundClip clip, float volume) => _mixer.Play(clip, volume);

    public void PlayMusic(SoundClip loop) => _mixer.PlayMusic(loop);

    public void SetMusicVolume(float volume) => _mixer.SetMusicVolume(volume);

    public void StopMusic() => _mixer.StopMusic();

    /// <summary>Mixes what the stream is short of and hands it to SDL. Call once a frame on the game's thread.</summary>
    public void Pump()
    {
        if (!IsOpen)
        {
            return;
        }

        int queued = SDL_GetAudioStreamQueued(_stream);
        if (queued < 0)
        {
            Fail();
            return;
        }

        int wanted = (int)(AheadSeconds * SampleRate) - queued / sizeof(float);
        while (wanted > 0)
        {
            int frames = Math.Min(wanted, ChunkFrames);
            var chunk = _chunk.AsSpan(0, frames);
            _mixer.Mix(chunk);
            fixed (float* samples = chunk)
            {
                if (!SDL_PutAudioStreamData(_stream, (IntPtr)samples, frames * sizeof(float)))
                {
                    Fail();
                    return;
                }
            }

            wanted -= frames;
        }
    }

    public void Dispose()
    {
        if (!IsOpen)
        {
            return;
        }

        SDL_DestroyAudioStream(_stream);
        _stream = null;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }

    private void Fail()
    {
        AudioLog.Failed(_log, SDL_GetError() ?? "unknown");
        Dispose();
    }
}
