using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>The small dialogs: the quit confirmation, the settings panel and the loading overlay.</summary>
internal static class DialogTemplates
{
    public static Element Confirmation(World world)
    {
        var (root, content) = Build.Dialog(world, "Confirmation", new Vector2(580, 420), "Quit?");
        Build.Label(world, "Message", content, "Are you sure you want to quit?", new Vector2(0, 30), new Vector2(500, 80), 28,
            color: GameColors.Secondary);
        var parts = root.AddComponent<DialogParts>();
        parts.Confirm = Build.Button(world, "YES", content, "YES", new Vector2(-130, -120), new Vector2(220, 88));
        parts.Confirm.Element.AddComponent<DefaultFocus>();
        parts.Close = Build.Button(world, "NO", content, "NO", new Vector2(130, -120), new Vector2(220, 88), primary: false);
        return root;
    }

    public static Element SettingPanel(World world)
    {
        var (root, content) = Build.Dialog(world, "SettingPanel", new Vector2(600, 1096), "Settings");
        var settings = root.AddComponent<SettingManager>();

        // The settings close together, so that a landscape window folds the card between them and the buttons below.
        settings.Sound = Toggle(world, content, "Sound", "Sound effects", 380, settings.SoundOnOff);
        settings.Music = Toggle(world, content, "Music", "Music", 290, settings.MusicOnOff);
        settings.Vibration = Toggle(world, content, "Vibration", "Vibration", 200, settings.VibrationOnOff);
        settings.Speed = Setting(world, content, "AnimationSpeed", SettingManager.AnimationSpeedLabel, 110, settings.NextAnimationSpeed);
        settings.Contrast = Toggle(world, content, "HighContrast", SettingManager.HighContrastLabel, 20, settings.HighContrastOnOff);
        settings.GuestNameField = Build.Field(world, "GuestName", content, new Vector2(0, -300), new Vector2(440, 76), "Your name as a guest");
        settings.GuestNameField.CharacterLimit = GuestName.MaxLength;

        settings.FBLike = Build.Button(world, "FBLike", content, "Follow us", new Vector2(0, -124), new Vector2(440, 80), primary: false, fontSize: 28);
        settings.Policy = Build.Button(world, "Policy", content, "Privacy Policy", new Vector2(0, -212), new Vector2(440, 80), primary: false, fontSize: 28);
        settings.Network = Build.Button(world, "Network", content, "Host on this network", new Vector2(0, -388), new Vector2(440, 80), primary: false, fontSize: 28);
        settings.CloseBtn = Build.Button(world, "CloseBtn", content, "Close", new Vector2(0, -478), new Vector2(260, 84));
        return root;
    }

    public static Element DailyBonus(World world)
    {
        var (root, content) = Build.Dialog(world, "DailyBonus", new Vector2(580, 520), "Daily Bonus");
        var panel = root.AddComponent<DailyBonusPanel>();
        Build.Picture(world, "Badge", content, "trophy", new Vector2(0, 90), new Vector2(110));
        panel.Message = Build.Label(world, "Text", content, "", new Vector2(0, -20), new Vector2(520, 60), 28, color: GameColors.Ink);
        panel.Claim = Build.Button(world, "Claim", content, "Claim", new Vector2(-130, -150), new Vector2(220, 88));
        root.AddComponent<DialogParts>().Close = Build.Button(world, "Close", content, "Close", new Vector2(130, -150), new Vector2(220, 88), primary: false);
        return root;
    }

    public static Element Loading(World world)
    {
        var (root, content) = Build.Dialog(world, "Loading", new Vector2(480, 240), "", slide: false);
        Build.Label(world, "Text", content, "Loading...", Vector2.Zero, new Vector2(420, 80), 32, bold: true, color: GameColors.Ink);
        return root;
    }

    private static Button Toggle(World world, Element content, string name, string caption, float y, Action flip)
    {
        var toggle = Setting(world, content, name, caption, y, flip);
        toggle.GetComponent<Image>()!.Sprite = "toggle/off";
        return toggle;
    }

    // A caption on the left and, on the right, the button that shows the setting's value and changes it.
    private static Button Setting(World world, Element content, string name, string caption, float y, Action change)
    {
        Build.Label(world, name + "Label", content, caption, new Vector2(-110, y), new Vector2(300, 60), 30, color: GameColors.Ink)
            .Align = Engine.TextAlign.Left;
        var button = Build.Button(world, name, content, SettingManager.OffLabel, new Vector2(170, y), new Vector2(160, 76), fontSize: 28);
        button.AddListener(change);
        return button;
    }
}
