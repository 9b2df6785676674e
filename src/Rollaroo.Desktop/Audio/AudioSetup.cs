using Microsoft.Extensions.Logging;
using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Desktop.Audio;

/// <summary>
/// The host's one call for sound: opens the audio output (silent when there is no device, or when
/// <c>enabled</c> is false), offers it to the game as its <see cref="IAudioOutput"/>, and is pumped
/// once a frame.
/// </summary>
public sealed class AudioSetup : IDisposable
{
    private readonly SdlAudioOutput? _device;

    private AudioSetup(IAudioOutput output)
    {
        Output = output;
        _device = output as SdlAudioOutput;
    }

    public IAudioOutput Output { get; }

    /// <summary>True when sound reaches a real device.</summary>
    public bool IsAudible => _device is { IsOpen: true };

    public static AudioSetup Install(World world, ILogger log, bool enabled = true)
    {
        var output = enabled ? SdlAudioOutput.TryCreate(log) : SilentAudioOutput.Instance;
        world.Services.Set<IAudioOutput>(output);
        return new AudioSetup(output);
    }

    /// <summary>True while sound plays that needs <see cref="Pump"/> every frame; silence may wait.</summary>
    public bool IsSounding => _device is { IsSounding: true };

    /// <summary>Keeps the device fed; call once a frame, after the world's tick.</summary>
    public void Pump() => _device?.Pump();

    public void Dispose() => _device?.Dispose();
}
