using Rollaroo.Engine;
using Rollaroo.Engine.Elements;

namespace Rollaroo.Game.Frontend;

/// <summary>The sound service, alive across scenes: effects, music and vibration.</summary>
public class SoundsManager : Component
{
    public static SoundsManager? instance
    {
        get => World.Current.Instances.Get<SoundsManager>();
        set => World.Current.Instances.Set(value);
    }

    protected override void Start() => World.Instances.Register(this);

    public void PlayDiceThrowSounds() { }

    public void PlayPlayerStepSound() { }

    public void ReachDestinationSound() { }

    public void PlayUIButtonClickSound() { }

    public void PlayCoinSound() { }

    public void PlayCheerSound() { }

    public void PlayKillSound() { }

    public void PlayTokenEnterSound() { }

    public void PlayTurnChangedSound() { }

    public void PopUpSoundSound() { }

    public void SoundOn() { }

    public void SoundOff() { }

    public void MusicOn() { }

    public void MusicOff() { }

    public void SetAllSoundStatus() { }

    public void VibrateDevice() { }
}
