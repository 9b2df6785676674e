using System.Diagnostics;
using System.Globalization;
using Rollaroo.Tests.Desktop.Online;
using SkiaSharp;

namespace Rollaroo.Tests.Desktop;

/// <summary>
/// What a new player runs into on a first evening, in the real window: the seat selection's Back, the banner over the
/// menu, Escape on an advertisement, Enter behind a dialog, a scripted match with the advertisements on, and the
/// window's size.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstEveningWindowTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);

    private static readonly string[] ToTheMenu = ["tap-text Play as Guest", "wait-for \"Play vs Computer\" 20"];

    private readonly string _folder = Directory.CreateTempSubdirectory("rollaroo-evening-").FullName;

    [WindowTheory]
    [InlineData("Play vs Computer")]
    [InlineData("Pass and Play")]
    public async Task Back_in_the_seat_selection_goes_back_to_the_menu_and_asks_nothing(string mode)
    {
        var dump = File("menu.txt");
        using var game = Start(ads: false, [.. ToTheMenu, $"tap-text {mode}", "wait-for \"Start\" 20", "tap-text Back", "wait 1", $"dump {dump}", "quit"]);

        Assert.True(await game.ExitCodeAsync(RunTimeout) == 0, game.Output);
        var lines = System.IO.File.ReadAllLines(dump);
        Assert.DoesNotContain(lines, l => l.StartsWith("Canvas/Confirmation", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("Canvas/PlayerSelectionPanel", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Canvas/MainMenu/PlayVsComputer\t", StringComparison.Ordinal));
    }

    [WindowFact("xdotool")]
    public async Task The_banner_covers_nothing_of_the_menu_and_a_real_click_on_it_is_the_banner_s()
    {
        var before = File("before.txt");
        var after = File("after.txt");
        using var game = Start(ads: true, [.. ToTheMenu, "wait 1", $"dump {before}", "wait 6", $"dump {after}", "quit"]);

        var window = (await XdotoolAsync("search", "--sync", "--name", "^Rollaroo$")).Split('\n')[0].Trim();
        await WaitForFileAsync(before, game);
        var lines = System.IO.File.ReadAllLines(before);
        var strip = Rect(lines, "AdBanner/Strip");
        foreach (var path in new[] { "Canvas/MainMenu/UserProfile", "Canvas/MainMenu/Name", "Canvas/MainMenu/LoginType" })
        {
            var part = Rect(lines, path);
            Assert.False(strip.IntersectsWith(part), $"{path} {part} lies under the banner {strip}");
        }

        // Over the banner, just above where the login button is.
        var login = Rect(lines, "Canvas/MainMenu/LoginType");
        await XdotoolAsync("mousemove", "--window", window, Number(login.MidX), Number(strip.MidY), "click", "1");

        Assert.True(await game.ExitCodeAsync(RunTimeout) == 0, game.Output);
        var afterLines = System.IO.File.ReadAllLines(after);
        Assert.StartsWith("taps=", afterLines[0]);
        Assert.EndsWith("\tlast=AdBanner/Strip\tkind=blocked", afterLines[0]);
        Assert.Contains(afterLines, l => l.StartsWith("Canvas/MainMenu/PlayVsComputer\t", StringComparison.Ordinal));
    }

    [WindowFact]
    public async Task Escape_on_an_advertisement_is_the_advertisement_s_and_never_asks_to_quit_behind_it()
    {
        var afterVideo = File("video.txt");
        var onCard = File("card.txt");
        var afterCard = File("after-card.txt");
        using var game = Start(ads: true,
        [
            .. ToTheMenu,
            "tap-text Watch Video", "wait 6", "key escape", "wait 0.5", $"dump {afterVideo}",
            "tap-text Play vs Computer", "wait-for \"Start\" 20", "tap-text 2 Players", "tap-text Start", "wait 0.5",
            "key escape", "wait 0.5", $"dump {onCard}",
            "wait 3.5", "key escape", "wait 0.5", $"dump {afterCard}",
            "quit",
        ]);

        Assert.True(await game.ExitCodeAsync(RunTimeout) == 0, game.Output);
        bool Has(string file, string path) => System.IO.File.ReadAllLines(file).Any(l => l.StartsWith(path + "\t", StringComparison.Ordinal));
        Assert.False(Has(afterVideo, "RewardedVideo"), "Escape after the count-down closes the video");
        Assert.False(Has(afterVideo, "Canvas/Confirmation"));
        Assert.True(Has(onCard, "Interstitial"), "Escape during the count-down leaves the card up");
        Assert.False(Has(onCard, "Canvas/Confirmation"));
        Assert.False(Has(afterCard, "Interstitial"), "Escape after the count-down closes the card");
        Assert.False(Has(afterCard, "Canvas/Confirmation"));
        Assert.True(Has(afterCard, "Canvas/Gameplay"));
    }

    [WindowFact]
    public async Task Enter_in_the_quit_dialog_answers_yes_not_the_menu_button_behind_it()
    {
        var late = File("late.txt");
        using var game = Start(ads: false, [.. ToTheMenu, "key down", "key escape", "wait 0.5", "key enter", "wait 2", $"dump {late}", "quit"]);

        Assert.True(await game.ExitCodeAsync(RunTimeout) == 0, game.Output);
        Assert.False(System.IO.File.Exists(late), "YES closes the game before the script's later lines");
    }

    [WindowFact]
    public async Task With_the_advertisements_on_a_scripted_match_gets_past_the_start_card_to_its_result()
    {
        var dump = File("result.txt");
        using var game = Start(ads: true,
        [
            .. ToTheMenu,
            "tap-text Play vs Computer", "wait-for \"Start\" 20", "tap-text 2 Players", "tap-text Start",
            "play-until \"Home\" 240", $"dump {dump}", "tap-text Home", "wait-for \"Play vs Computer\" 20", "quit",
        ], "--speed", "100");

        Assert.True(await game.ExitCodeAsync(TimeSpan.FromMinutes(10)) == 0, game.Output);
        Assert.Contains(System.IO.File.ReadAllLines(dump), l => l.StartsWith("match\t", StringComparison.Ordinal) && l.Contains("phase=Over"));
    }

    [WindowFact]
    public async Task The_window_opens_at_the_size_asked_for()
    {
        var shot = File("small.png");
        using var game = Start(ads: true, ["wait 1", $"screenshot {shot}", "quit"], "--window", "405x720");

        Assert.True(await game.ExitCodeAsync(RunTimeout) == 0, game.Output);
        using var picture = SKBitmap.Decode(shot);
        Assert.Equal((405, 720), (picture.Width, picture.Height));
    }

    private static Task WaitForFileAsync(string path, GameProcess game) => WindowDriving.WaitForFileAsync(path, game, RunTimeout);

    private Task<string> XdotoolAsync(params string[] arguments) => WindowDriving.XdotoolAsync(display.Name, arguments);

    public void Dispose()
    {
        StartedServers.KillAll(Path.Combine(_folder, "data"));
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private string File(string name) => Path.Combine(_folder, name);

    private GameProcess Start(bool ads, string[] script, params string[] options)
    {
        var path = File("script.txt");
        System.IO.File.WriteAllLines(path, script);
        string[] arguments = [.. options, "--script", path];
        var data = Path.Combine(_folder, "data");
        return ads ? GameProcess.StartWithAds(display.Name, data, arguments) : GameProcess.Start(display.Name, data, "software", arguments);
    }

    private static SKRect Rect(string[] lines, string path)
    {
        var line = lines.Single(l => l.StartsWith(path + "\t", StringComparison.Ordinal));
        var rect = line.Split('\t').Single(f => f.StartsWith("rect=", StringComparison.Ordinal))["rect=".Length..].Split(',')
            .Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return SKRect.Create(rect[0], rect[1], rect[2], rect[3]);
    }

    private static string Number(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);


}
