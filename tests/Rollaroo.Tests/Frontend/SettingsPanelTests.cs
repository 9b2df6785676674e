using Rollaroo.Engine;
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
        Assert.Equal((0, 1), (menu.World.Settings.GetInt(SoundsManager.SoundKey), menu.World.Settings.GetInt(SoundsManager.VibrationKey)));
        Assert.Equal(0f, sounds.EffectsVolume);

        menu.Tap("Close");
        Assert.Empty(menu.StackNames);

        // The same states on the board's own settings button.
        menu.StartMatch(againstComputer: true, seats: 2);
        menu.Tap("Settings");
        Assert.Equal(["SettingPanel", "Gameplay"], menu.StackNames);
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
        Assert.Single(menu.Stack.GetComponent<ToastLayer>()!.Shown);
    }

    private static string[] Toggles(MenuDevice menu)
    {
        var panel = menu.Find("Canvas/SettingPanel/Content")!;
        return [.. new[] { "Sound", "Music", "Vibration" }.Select(n => panel.Find(n + "/Text")!.GetComponent<Text>()!.Value)];
    }
}
