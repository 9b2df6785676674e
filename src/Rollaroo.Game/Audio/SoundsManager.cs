using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Audio;

/// <summary>
/// The sound service, alive across scenes: effects, music and vibration. It plays through the
/// host's <see cref="IAudioOutput"/> (silence when the host has none). On the desktop, vibrating
/// the device is a short shake of the match board.
/// </summary>
public class SoundsManager : Component
{
    public const string SoundKey = SettingsKeys.Sound;
    public const string MusicKey = SettingsKeys.Music;
    public const string VibrationKey = SettingsKeys.Vibration;

    /// <summary>How long a vibration shakes the board, and how far at most.</summary>
    public const double ShakeSeconds = 0.25;
    public const float ShakeUnits = 6;

    private IAudioOutput? _output;
    private SoundClip? _music;
    private bool _musicStarted;
    private bool _registered;
    private float _effectsVolume;
    private float _musicVolume;
    private Routine? _shake;
    private Element? _shaken;
    private Vector2 _shakenRest;

    /// <summary>The effects by index: 0 die throw, 1 step, 2 reach home, 3 button click, 4 coin, 5 cheer, 6 kill, 7 token enter, 8 turn changed, 9 unused, 10 pop-up.</summary>
    public SoundClip[] audioClips { get; set; } = [.. SoundBank.Effects];

    // The loop is rendered the first time music is switched on: with music off, as it starts, the
    // game spends neither the time nor the memory.
    public SoundClip music
    {
        get => _music ??= SoundBank.Music;
        set => _music = value;
    }

    public float EffectsVolume => _effectsVolume;

    public float MusicVolume => _musicVolume;

    // Silence is not remembered: a host that offers its output any time before the first frame is still heard.
    private IAudioOutput Output
    {
        get
        {
            _output ??= World.Services.Get<IAudioOutput>();
            return _output ?? SilentAudioOutput.Instance;
        }
    }

    // Effects may be asked for in the frame the service is made, before it starts: the stored settings hold from the first moment.
    protected override void Awake() => ApplySettings();

    protected override void Start()
    {
        if (!World.Instances.Register(this))
        {
            return;
        }

        World.Scenes.KeepAcrossScenes(Element);
        _registered = true;
        SetAllSoundStatus();
    }

    protected override void OnDestroy()
    {
        var live = World.Instances.Get<SoundsManager>();
        if (_output is not null && (live is null || live == this))
        {
            _output.StopMusic();
        }

        RestoreShaken();
    }

    public void PlayDiceThrowSounds() => PlayEffect(SoundEffects.DiceThrow);

    public void PlayPlayerStepSound() => PlayEffect(SoundEffects.PlayerStep);

    public void ReachDestinationSound() => PlayEffect(SoundEffects.ReachHome);

    public void PlayUIButtonClickSound() => PlayEffect(SoundEffects.ButtonClick);

    public void PlayCoinSound() => PlayEffect(SoundEffects.Coin);

    public void PlayCheerSound() => PlayEffect(SoundEffects.Cheer);

    public void PlayKillSound() => PlayEffect(SoundEffects.Kill);

    public void PlayTokenEnterSound() => PlayEffect(SoundEffects.TokenEnter);

    public void PlayTurnChangedSound() => PlayEffect(SoundEffects.TurnChanged);

    public void PopUpSoundSound() => PlayEffect(SoundEffects.PopUp);

    public void SoundOn() => _effectsVolume = 1;

    public void SoundOff() => _effectsVolume = 0;

    public void MusicOn() => SetMusicVolume(1);

    public void MusicOff() => SetMusicVolume(0);

    /// <summary>Effects at volume 1 when "Sound" is 1, else 0; music at 1 when "Music" is 1, else 0.</summary>
    public void SetAllSoundStatus() => ApplySettings();

    /// <summary>When "Vibration" is 1, shakes the match board for a moment; otherwise nothing.</summary>
    public void VibrateDevice() => VibrateDevice(FindBoardContent());

    /// <summary>When "Vibration" is 1, shakes <paramref name="target"/> for a moment and puts it back exactly where it was.</summary>
    public void VibrateDevice(Element? target)
    {
        if (World.Settings.GetInt(VibrationKey, 0) != 1 || target is null || target.IsDestroyed)
        {
            return;
        }

        if (!IsActiveAndEnabled)
        {
            return;
        }

        // A shake already running keeps the rest position it found, so quick vibrates never leave the board displaced.
        if (_shaken != target)
        {
            RestoreShaken();
            _shaken = target;
            _shakenRest = target.Position;
        }

        StopRoutine(_shake);
        _shake = StartRoutine(Shake(target));
    }

    /// <summary>The offset of a shake <paramref name="elapsed"/> seconds in: a fast wobble that dies away to nothing.</summary>
    private static Vector2 ShakeOffset(double elapsed)
    {
        if (elapsed <= 0 || elapsed >= ShakeSeconds)
        {
            return Vector2.Zero;
        }

        double fade = 1 - elapsed / ShakeSeconds;
        double x = Math.Sin(2 * Math.PI * 31 * elapsed);
        double y = Math.Sin(2 * Math.PI * 23 * elapsed + 1.3);
        return new Vector2((float)(x * fade), (float)(0.6 * y * fade)) * ShakeUnits;
    }

    private IEnumerator<Wait> Shake(Element target)
    {
        double start = World.Time;
        while (World.Time - start < ShakeSeconds)
        {
            yield return Wait.NextFrame;
            if (target.IsDestroyed)
            {
                _shaken = null;
                yield break;
            }

            target.Position = _shakenRest + ShakeOffset(World.Time - start);
        }

        RestoreShaken();
    }

    private void RestoreShaken()
    {
        if (_shaken is { IsDestroyed: false })
        {
            _shaken.Position = _shakenRest;
        }

        _shaken = null;
    }

    /// <summary>The content of the open match board: the last live "Gameplay" under the canvas that has one.</summary>
    private Element? FindBoardContent()
    {
        var canvas = World.Find(GameScenes.CanvasName);
        if (canvas is null)
        {
            return null;
        }

        for (int i = canvas.Children.Count - 1; i >= 0; i--)
        {
            var child = canvas.Children[i];
            if (child.Name == "Gameplay" && !child.IsDestroying && child.ActiveInHierarchy && child.FindChild("Content") is { } content)
            {
                return content;
            }
        }

        return null;
    }

    private void ApplySettings()
    {
        _effectsVolume = World.Settings.GetInt(SoundKey, 1) == 1 ? 1 : 0;
        SetMusicVolume(World.Settings.GetInt(MusicKey, 0) == 1 ? 1 : 0);
    }

    private void SetMusicVolume(float volume)
    {
        _musicVolume = volume;
        Output.SetMusicVolume(volume);

        // Once started the music plays on, silently while it is off, so switching it back on never restarts it.
        if (volume > 0 && _registered && !_musicStarted)
        {
            _musicStarted = true;
            Output.PlayMusic(music);
        }
    }

    private void PlayEffect(int index)
    {
        if (_effectsVolume <= 0 || index >= audioClips.Length)
        {
            return;
        }

        Output.Play(audioClips[index], _effectsVolume);
    }
}
