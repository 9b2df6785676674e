using Rollaroo.Engine;
using Rollaroo.Game.Audio;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The settings panel: sound, music and vibration toggles, the animation speed and the high-contrast colours, which
/// store and apply at once; two links, and the name a guest plays under, kept when typed and shown to the opponents
/// from then on; and the way to the network panel.
/// </summary>
public class SettingManager : Component
{
    public const string OnLabel = "On";
    public const string OffLabel = "Off";
    public const string AnimationSpeedLabel = "Animation speed";
    public const string HighContrastLabel = "High contrast";

    /// <summary>The toggle pictures for on and off.</summary>
    public string GeneralOn = "toggle/on";
    public string GeneralOff = "toggle/off";

    public Button? Music;
    public Button? Sound;
    public Button? Vibration;
    public Button? Speed;
    public Button? Contrast;
    public Button? FBLike;
    public Button? Policy;
    public Button? CloseBtn;
    public Button? Network;
    public InputField? GuestNameField;

    public string PrivacyURL => Links.PrivacyURL;

    public string FBPage => Links.FBPage;

    private GameLinks Links => World.Services.Get<GameLinks>() ?? new GameLinks();

    private SoundsManager _sounds = null!;
    private MainScreen _menu = null!;

    protected override void Start()
    {
        _sounds = World.Instances.Require<SoundsManager>();
        _menu = World.Instances.Require<MainScreen>();
        CloseBtn?.AddListener(World.Instances.Require<StackManager>().CloseButton);
        FBLike?.AddListener(FBLikeFun);
        Policy?.AddListener(PrivacyPolicy);
        Network?.AddListener(_menu.ShowNetworkPanel);
        SetAppropriteSprite();
        if (GuestNameField is { } field)
        {
            field.Text = World.Settings.GetString(GuestName.Key);
        }
    }

    // The picked name is kept, and played under, once the panel closes: not at every key.
    protected override void OnDestroy()
    {
        if (GuestNameField is { } field && _menu is { IsDestroyed: false } menu && field.Text != World.Settings.GetString(GuestName.Key))
        {
            menu.RenameGuest(field.Text);
        }
    }

    public void SoundOnOff()
    {
        bool on = Toggle(SoundsManager.SoundKey, 1);
        if (on)
        {
            _sounds.SoundOn();
        }
        else
        {
            _sounds.SoundOff();
        }

        SetAppropriteSprite();
    }

    public void MusicOnOff()
    {
        bool on = Toggle(SoundsManager.MusicKey, 0);
        if (on)
        {
            _sounds.MusicOn();
        }
        else
        {
            _sounds.MusicOff();
        }

        SetAppropriteSprite();
    }

    public void VibrationOnOff()
    {
        Toggle(SoundsManager.VibrationKey, 0);
        SetAppropriteSprite();
    }

    /// <summary>The animation speed's button: Normal, Fast, Instant and round again; the board follows from its next wait.</summary>
    public void NextAnimationSpeed()
    {
        AnimationSpeeds.Store(World.Settings, AnimationSpeeds.Next(AnimationSpeeds.Read(World.Settings)));
        SetAppropriteSprite();
    }

    /// <summary>The high-contrast colours on or off; the art is drawn again in them from the next frame.</summary>
    public void HighContrastOnOff()
    {
        Toggle(SettingsKeys.HighContrast, 0);
        SetAppropriteSprite();
    }

    /// <summary>Each toggle shows its stored state, in its picture and its label.</summary>
    public void SetAppropriteSprite()
    {
        Show(Sound, World.Settings.GetInt(SoundsManager.SoundKey, 1) == 1);
        Show(Music, World.Settings.GetInt(SoundsManager.MusicKey, 0) == 1);
        Show(Vibration, World.Settings.GetInt(SoundsManager.VibrationKey, 0) == 1);
        Show(Contrast, HighContrast.IsOn(World.Settings));
        if (Speed?.Element.GetComponentInChildren<Text>() is { } speed)
        {
            speed.Value = AnimationSpeeds.Read(World.Settings).ToString();
        }
    }

    public void FBLikeFun() => _menu.OpenOutside(FBPage);

    public void PrivacyPolicy() => _menu.OpenOutside(PrivacyURL);

    // Flips a stored setting; true when it is now on.
    private bool Toggle(string key, int defaultValue)
    {
        // Only 1 counts as on: a stored 1 becomes 0, while 0 or any other number becomes 1.
        bool on = World.Settings.GetInt(key, defaultValue) != 1;
        World.Settings.SetInt(key, on ? 1 : 0);
        return on;
    }

    private void Show(Button? toggle, bool on)
    {
        if (toggle is null)
        {
            return;
        }

        if (toggle.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = on ? GeneralOn : GeneralOff;
        }

        if (toggle.Element.GetComponentInChildren<Text>() is { } label)
        {
            label.Value = on ? OnLabel : OffLabel;
        }
    }
}
