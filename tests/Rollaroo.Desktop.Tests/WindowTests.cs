using System.Diagnostics;
using System.Globalization;
using Rollaroo.Tests.Desktop.Online;
using SkiaSharp;

namespace Rollaroo.Tests.Desktop;

/// <summary>The real game window on a virtual display, driven by scripts and by a real mouse click.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(VirtualDisplay display) : IDisposable
{
    private const string Board = "Canvas/Gameplay/Content/Board";
    private const string Token = Board + "/Player1/Token_1";
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    // From the splash screen through the menu onto a four-seat board against the computer.
    private static readonly string[] ToTheBoard =
    [
        "tap-text Play as Guest",
        "wait-for \"Play vs Computer\" 20",
        "tap-text Play vs Computer",
        "wait-for \"Start\" 20",
        "tap-text 4 Players",
        "tap-text Start",
        "wait-for Gameplay/Content/Board 20",
    ];

    private readonly string _folder = Directory.CreateTempSubdirectory("rollaroo-window-").FullName;

    [WindowTheory]
    [InlineData("software")]
    [InlineData("gpu")]
    public async Task A_script_dumps_the_board_and_writes_a_real_screenshot(string renderer)
    {
        var dump = Path.Combine(_folder, "tree.txt");
        var shot = Path.Combine(_folder, "shot.png");
        var script = Script([.. ToTheBoard, $"dump {dump}", "wait 0.2", $"screenshot {shot}", "quit"]);

        using var game = Start(renderer, "--script", script);

        Assert.True(await game.ExitCodeAsync(RunTimeout) == 0, game.Output);
        var lines = File.ReadAllLines(dump);
        Assert.Contains(lines, l => l.StartsWith(Board + "\t", StringComparison.Ordinal));
        var tokens = lines.Skip(3).Where(l => l.StartsWith(Board + "/Player", StringComparison.Ordinal) && l.Contains("/Token_", StringComparison.Ordinal));
        Assert.Equal(16, tokens.Count());

        using var picture = SKBitmap.Decode(shot);
        Assert.NotNull(picture);
        Assert.True(picture.Height > picture.Width, $"a portrait window, not {picture.Width} x {picture.Height}");
        Assert.True(DistinctColours(picture) > 50, "the screenshot shows a drawn scene, not a blank window");
    }

    [WindowTheory]
    [InlineData(new[] { "wait 0.1", "# fine so far", "fly away" }, 3, "fly away")]
    [InlineData(new[] { "wait 0.1", "tap Gameplay/Nowhere" }, 2, "tap Gameplay/Nowhere")]
    public async Task A_bad_line_stops_the_game_with_a_message_naming_it(string[] lines, int lineNumber, string line)
    {
        using var game = Start(null, "--script", Script(lines));

        Assert.Equal(2, await game.ExitCodeAsync(RunTimeout));
        Assert.Contains($"line {lineNumber}", game.Output);
        Assert.Contains(line, game.Output);
    }

    [WindowTheory("xdotool")]
    [InlineData("software")]
    [InlineData("gpu")]
    public async Task A_real_click_whose_press_and_release_share_a_frame_still_taps(string renderer)
    {
        var before = Path.Combine(_folder, "before.txt");
        var after = Path.Combine(_folder, "after.txt");
        using var game = Start(renderer, "--script", Script([.. ToTheBoard, $"dump {before}", "wait 8", $"dump {after}", "quit"]));

        var window = (await XdotoolAsync("search", "--sync", "--name", "^Rollaroo$")).Split('\n')[0].Trim();
        await WaitForFileAsync(before, game);
        var (x, y) = Centre(File.ReadAllLines(before).Single(l => l.StartsWith(Token + "\t", StringComparison.Ordinal)));
        await XdotoolAsync("mousemove", "--window", window, x, y, "click", "1");

        Assert.True(await game.ExitCodeAsync(RunTimeout) == 0, game.Output);
        int taps = int.Parse(File.ReadLines(before).First().Split('\t')[0]["taps=".Length..], CultureInfo.InvariantCulture);
        Assert.Equal($"taps={taps + 1}\tlast={Token}\tkind=area", File.ReadLines(after).First());
    }

    [WindowFact]
    public async Task At_twenty_times_speed_a_match_against_the_computer_and_one_of_pass_and_play_reach_their_results_share_and_go_home()
    {
        var dump = Path.Combine(_folder, "result.txt");
        var shot = Path.Combine(_folder, "result.png");
        var script = Script(
        [
            .. ToTheBoard,
            "play-until \"Home\" 600",
            "tap-text Home",
            "wait-for \"Pass and Play\" 20",
            "tap-text Pass and Play",
            "wait-for \"Start\" 20",
            "tap PlayerSelectionPanel/Content/TwoPlayer/Player1/InputField",
            "type Ada",
            "key Tab",
            "type Bob",
            "tap-text Start",
            "play-until \"Home\" 600",
            $"dump {dump}",
            "tap-text Share",
            "wait 0.2",
            "tap-text Share",
            "wait 0.5",
            $"screenshot {shot}",
            "tap-text Home",
            "wait-for \"Play vs Computer\" 20",
            "quit",
        ]);

        using var game = Start("software", "--speed", "20", "--script", script);

        Assert.True(await game.ExitCodeAsync(TimeSpan.FromMinutes(10)) == 0, game.Output);
        var lines = File.ReadAllLines(dump);
        Assert.Contains(lines, l => l.StartsWith("Canvas/Gameplay/Content/PlayerNamePanel/Player1/Text\t", StringComparison.Ordinal) && l.Contains("label=Ada"));
        Assert.Contains(lines, l => l.StartsWith("Canvas/Gameplay/Content/PlayerNamePanel/Player3/Text\t", StringComparison.Ordinal) && l.Contains("label=Bob"));
        Assert.Contains(lines, l => l.StartsWith("Canvas/WinningScreen/Content/Result\t", StringComparison.Ordinal)
            && (l.Contains("label=Ada wins") || l.Contains("label=Bob wins")));
        Assert.Contains(lines, l => l.StartsWith("match\t", StringComparison.Ordinal) && l.Contains("phase=Over"));

        // Both shares wrote the one picture, the whole window as the script's own screenshot has it.
        var shared = Assert.Single(Directory.GetFiles(Path.Combine(_folder, "data", "GameOverScreenShot")));
        Assert.Equal("DiedScreenShot.png", Path.GetFileName(shared));
        using var picture = SKBitmap.Decode(shared);
        using var window = SKBitmap.Decode(shot);
        Assert.NotNull(picture);
        Assert.Equal((window.Width, window.Height), (picture.Width, picture.Height));
        Assert.True(DistinctColours(picture) > 50, "the shared picture shows the drawn result, not a blank frame");
    }

    private static Task WaitForFileAsync(string path, GameProcess game) => WindowDriving.WaitForFileAsync(path, game, RunTimeout);

    private Task<string> XdotoolAsync(params string[] arguments) => WindowDriving.XdotoolAsync(display.Name, arguments);

    public void Dispose()
    {
        // The room server a window started outlives it; the next test's windows must not find this one's.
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

    private GameProcess Start(string? renderer, params string[] arguments) =>
        GameProcess.Start(display.Name, Path.Combine(_folder, "data"), renderer, arguments);

    private string Script(params string[] lines)
    {
        var path = Path.Combine(_folder, "script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    private static (string X, string Y) Centre(string dumpLine)
    {
        var rect = dumpLine.Split('\t').Single(f => f.StartsWith("rect=", StringComparison.Ordinal))["rect=".Length..].Split(',');
        float Number(int i) => float.Parse(rect[i], CultureInfo.InvariantCulture);
        return (((int)(Number(0) + Number(2) / 2)).ToString(CultureInfo.InvariantCulture),
                ((int)(Number(1) + Number(3) / 2)).ToString(CultureInfo.InvariantCulture));
    }



    private static int DistinctColours(SKBitmap picture)
    {
        var colours = new HashSet<uint>();
        for (int y = 0; y < picture.Height; y += 4)
        {
            for (int x = 0; x < picture.Width; x += 4)
            {
                colours.Add((uint)picture.GetPixel(x, y));
            }
        }

        return colours.Count;
    }
}
