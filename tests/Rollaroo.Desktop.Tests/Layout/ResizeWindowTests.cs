using System.Globalization;
using Rollaroo.Tests.Desktop.Online;

namespace Rollaroo.Tests.Desktop.Layout;

/// <summary>
/// The real window resized while the menu is open, from portrait to landscape and back: each time the menu is laid
/// out again for the new shape at once, and a real click where the new layout puts "Play vs Computer" presses it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ResizeWindowTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(120);

    private readonly string _folder = Directory.CreateTempSubdirectory("rollaroo-resize-").FullName;

    [WindowFact("xdotool")]
    public async Task Resizing_across_square_lays_the_menu_out_again_and_its_buttons_take_clicks_where_they_now_are()
    {
        string portrait = File("portrait.txt"), wideMenu = File("wide-menu.txt"), wide = File("wide.txt"), tall = File("tall.txt");
        System.IO.File.WriteAllLines(File("script.txt"),
        [
            "tap-text Play as Guest", "wait-for \"Play vs Computer\" 20", $"dump {portrait}",
            "wait-for Canvas/PlayerSelectionPanel 60", "wait 0.5", $"dump {wide}",
            "tap-text Back", "wait-for \"Play vs Computer\" 20", "wait 0.5", $"dump {wideMenu}",
            "wait-for Canvas/PlayerSelectionPanel 60", "wait 0.5", $"dump {tall}", "quit",
        ]);
        using var game = GameProcess.Start(display.Name, File("data"), "software", "--window", "720x1280", "--script", File("script.txt"));
        var window = (await XdotoolAsync("search", "--sync", "--name", "^Rollaroo$")).Split('\n')[0].Trim();

        await WindowDriving.WaitForFileAsync(portrait, game, RunTimeout);
        var (x, y, _, _) = Rect(await LinesAsync(portrait, game), "Canvas/MainMenu/PlayVsComputer");
        Assert.True(x < 360, "the portrait menu's buttons are across the middle");

        // Landscape: the button sits in the right half now; a click there opens the seat selection.
        await XdotoolAsync("windowsize", window, "1280", "720");
        await ClickUntilAsync(window, 960, 240, wide, game);
        Assert.Contains(await LinesAsync(wide, game), l => l.StartsWith("Canvas/PlayerSelectionPanel\t", StringComparison.Ordinal));
        await WindowDriving.WaitForFileAsync(wideMenu, game, RunTimeout);
        var inLandscape = Rect(await LinesAsync(wideMenu, game), "Canvas/MainMenu/PlayVsComputer");
        Assert.True(inLandscape.X > 640 && inLandscape.Y < 360, $"in landscape the button is at {inLandscape}");

        // Back to portrait: the button is in the middle again and takes the click there.
        await XdotoolAsync("windowsize", window, "720", "1280");
        await ClickUntilAsync(window, 360, 590, tall, game);
        Assert.Contains(await LinesAsync(tall, game), l => l.StartsWith("Canvas/PlayerSelectionPanel\t", StringComparison.Ordinal));
        Assert.True(await game.ExitCodeAsync(RunTimeout) == 0, game.Output);
    }

    // Clicks the spot until the script has seen what the click opens: the window takes up its new size in a frame or two.
    private async Task ClickUntilAsync(string window, int x, int y, string opened, GameProcess game)
    {
        using var cancel = new CancellationTokenSource(RunTimeout);
        while (!System.IO.File.Exists(opened))
        {
            Assert.False(cancel.IsCancellationRequested, $"a click at {x},{y} opened nothing; the game said:\n{game.Output}");
            await XdotoolAsync("mousemove", "--window", window, Number(x), Number(y), "click", "1");
            await Task.Delay(500);
        }
    }

    private static async Task<string[]> LinesAsync(string path, GameProcess game)
    {
        await WindowDriving.WaitForFileAsync(path, game, RunTimeout);
        // The script writes the whole dump before its next line; a read that meets it half written tries again.
        for (int attempt = 0; ; attempt++)
        {
            var lines = await System.IO.File.ReadAllLinesAsync(path);
            if (lines.Any(l => l.StartsWith("Canvas/MainMenu/PlayVsComputer\t", StringComparison.Ordinal)) || attempt == 40)
            {
                return lines;
            }

            await Task.Delay(50);
        }
    }

    private static (float X, float Y, float Width, float Height) Rect(string[] lines, string path)
    {
        var line = lines.Single(l => l.StartsWith(path + "\t", StringComparison.Ordinal));
        var rect = line.Split('\t').Single(f => f.StartsWith("rect=", StringComparison.Ordinal))["rect=".Length..].Split(',')
            .Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return (rect[0], rect[1], rect[2], rect[3]);
    }

    private Task<string> XdotoolAsync(params string[] arguments) => WindowDriving.XdotoolAsync(display.Name, arguments);

    private string File(string name) => Path.Combine(_folder, name);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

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
}
