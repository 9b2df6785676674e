using Rollaroo.Engine;
using Rollaroo.Game;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Platform;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

public class SettingsPanelTests
{
    [Fact]
    public void On_a_fresh_start_effects_are_on_music_off_no_vibration_and_each_toggle_stores_and_applies_at_once()
    {
        var output = new RecordingAudioOutput();
        var menu = MenuDevice.AtMainMenu(device: TestDevices.Create(services: s => s.Set<IAudioOutput>(output))).Tap("Settings");
        var sounds = menu.World.Instances.Get<SoundsManager>()!;
        Assert.Equal(["On", "Off", "Off"], Toggles(menu));

        var panel = menu.Find("Canvas/SettingPanel/Content")!;
        menu.Device.Tap(panel.Find("Music")!);
        menu.Device.Run(0.2);
        Assert.Equal(1, menu.World.Settings.GetInt(SoundsManager.MusicKey));
        Assert.Equal(1f, sounds.MusicVolume);
        Assert.True(output.MusicAudible);

        menu.Device.Tap(panel.Find("Sound")!);
        menu.Device.Tap(panel.Find("Vibration")!);
        menu.Device.Run(0.2);
        // Each tap flips its own setting: effects started on and now store 0, vibration started
        // off and now stores 1.
        Assert.Equal((0, 1), (menu.World.Settings.GetInt(SoundsManager.SoundKey), menu.World.Settings.GetInt(SoundsManager.VibrationKey)));
        Assert.Equal(0f, sounds.EffectsVolume);

        menu.Tap("Close");
        Assert.Empty(menu.StackNames);

        // The same states on the board's own settings button.
        menu.StartMatch(againstComputer: true, seats: 2);
        menu.Tap("Settings");
        Assert.Equal(["SettingPanel", "Gameplay"], menu.StackNames);
        // One tap on each has turned On, Off, Off into the reverse, and the board's panel must
        // pick that up.
        Assert.Equal(["Off", "On", "On"], Toggles(menu));
    }

    [Fact]
    public void The_links_open_their_addresses_and_a_machine_that_opens_none_gets_a_toast()
    {
        var menu = MenuDevice.AtMainMenu().Tap("Settings");
        var links = menu.World.Services.Get<GameLinks>()!;

        menu.Tap("Follow us").Tap("Privacy Policy");
        Assert.Equal([links.FBPage, links.PrivacyURL], menu.Device.Platform.Opened);

        menu.Device.Platform.CanOpen = false;
        menu.Tap("Privacy Policy");
        Assert.Equal("Could not open " + links.PrivacyURL, menu.Stack.toastString);
        // Three link taps, one toast: a link that opens shows none.
        Assert.Single(menu.Stack.GetComponent<ToastLayer>()!.Shown);
    }

    [Fact]
    public void Animation_speed_steps_from_normal_to_fast_to_instant_and_high_contrast_turns_on_each_kept_under_its_key()
    {
        var menu = MenuDevice.AtMainMenu().Tap("Settings");
        var settings = menu.World.Settings;
        var panel = menu.Find("Canvas/SettingPanel/Content")!;
        string Shown(string name) => panel.Find(name + "/Text")!.GetComponent<Text>()!.Value;
        Assert.Equal(["Animation speed", "High contrast"], new[] { "AnimationSpeedLabel", "HighContrastLabel" }.Select(n => panel.Find(n)!.GetComponent<Text>()!.Value));
        Assert.Equal(("Normal", "Off"), (Shown("AnimationSpeed"), Shown("HighContrast")));
        Assert.False(HighContrast.IsOn(settings));

        foreach (var speed in new[] { "Fast", "Instant", "Normal" })
        {
            menu.Device.Tap(panel.Find("AnimationSpeed")!);
            menu.Device.Run(0.2);
            Assert.Equal((speed, speed), (Shown("AnimationSpeed"), settings.GetString("AnimationSpeed")));
        }

        menu.Device.Tap(panel.Find("HighContrast")!);
        menu.Device.Run(0.2);
        Assert.Equal(("On", 1), (Shown("HighContrast"), settings.GetInt("HighContrast")));
        Assert.True(HighContrast.IsOn(settings));
    }

    [Theory]
    [InlineData("", AnimationSpeed.Normal)]
    [InlineData("Fast", AnimationSpeed.Fast)]
    [InlineData("Instant", AnimationSpeed.Instant)]
    [InlineData("instant", AnimationSpeed.Normal)]
    [InlineData("Slow", AnimationSpeed.Normal)]
    [InlineData("7", AnimationSpeed.Normal)]
    public void A_stored_animation_speed_the_game_does_not_know_reads_as_normal(string stored, AnimationSpeed expected)
    {
        var settings = TestDevices.Create().World.Settings;
        settings.SetString(SettingsKeys.AnimationSpeed, stored);
        Assert.Equal(expected, AnimationSpeeds.Read(settings));
    }

    /// <summary>
    /// Reads the labels in the fixed order Sound, Music, Vibration, which the expected arrays rely
    /// on.
    /// </summary>
    private static string[] Toggles(MenuDevice menu)
    {
        var panel = menu.Find("Canvas/SettingPanel/Content")!;
        return [.. new[] { "Sound", "Music", "Vibration" }.Select(n => panel.Find(n + "/Text")!.GetComponent<Text>()!.Value)];
    }
}
