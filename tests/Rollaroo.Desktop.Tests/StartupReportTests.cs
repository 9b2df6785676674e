using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Rollaroo.Desktop.Host;
using Rollaroo.Engine;

namespace Rollaroo.Tests.Desktop;

/// <summary>The start-up report the window benchmark reads: the first frame once, then each button as it becomes pressable.</summary>
public sealed class StartupReportTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"startup-{Guid.NewGuid():N}.txt");
    private readonly FakeTimeProvider _clock = new(DateTimeOffset.FromUnixTimeSeconds(1_000_000));

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void The_first_frame_counts_once_presented_and_a_button_once_it_can_be_pressed()
    {
        var world = new World();
        var offline = AddButton(world, "Offline", "Play Offline", interactable: true);
        var guest = AddButton(world, "Guest", "Play as Guest", interactable: false);
        var report = new StartupReport(_file, _clock);

        report.EndFrame(world, presented: false);
        Assert.False(File.Exists(_file));

        _clock.Advance(TimeSpan.FromSeconds(0.25));
        report.EndFrame(world, presented: true);
        _clock.Advance(TimeSpan.FromSeconds(0.5));
        report.EndFrame(world, presented: false);
        guest.Interactable = true;
        _clock.Advance(TimeSpan.FromSeconds(0.125));
        report.EndFrame(world, presented: false);
        offline.Interactable = false;
        report.EndFrame(world, presented: true);

        Assert.Equal(
            ["first-frame 1000000.250", "button 1000000.250 Play Offline", "button 1000000.875 Play as Guest"],
            File.ReadAllLines(_file));
    }

    [Fact]
    public void Without_a_file_nothing_is_written()
    {
        var world = new World();
        AddButton(world, "Offline", "Play Offline", interactable: true);

        new StartupReport(null, _clock).EndFrame(world, presented: true);

        Assert.False(File.Exists(_file));
    }

    private static Button AddButton(World world, string name, string label, bool interactable)
    {
        var element = world.CreateElement(name);
        element.Size = new Vector2(200, 80);
        var button = element.AddComponent<Button>();
        button.Interactable = interactable;
        world.CreateElement("Text", element).AddComponent<Text>().Value = label;
        return button;
    }
}
