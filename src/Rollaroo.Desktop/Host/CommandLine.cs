using System.CommandLine;

namespace Rollaroo.Desktop.Host;

/// <summary>The game's command line; running it starts the window.</summary>
internal static class CommandLine
{
    public static RootCommand Build(Func<HostOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the settings and every file the game writes", HelpName = "DIR" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the window after the first frames, then exit", HelpName = "FILE" };
        var script = new Option<string?>("--script") { Description = "Run the commands in FILE against the game, one per line", HelpName = "FILE" };
        var server = new Option<string?>("--server") { Description = "Address of the room server for online play, or several separated by commas, tried in turn (default: the one on this machine, started by the game when none runs)", HelpName = "URL" };
        var speed = new Option<double>("--speed")
        {
            Description = "Run the game's clock FACTOR times as fast (every timing of the game; frames still come 60 a second)",
            HelpName = "FACTOR",
            DefaultValueFactory = _ => 1,
        };

        var window = new Option<string?>("--window")
        {
            Description = $"The window's first size in pixels, at least {WindowSizing.MinimumWidth}x{WindowSizing.MinimumHeight} (default: fits the screen)",
            HelpName = "WIDTHxHEIGHT",
        };
        var noAds = new Option<bool>("--no-ads") { Description = "Leave every advertisement out (for kiosks and scripted checks)" };

        var root = new RootCommand("Rollaroo: a game of Ludo for one to four players") { dataDir, screenshot, script, server, speed, window, noAds };
        root.SetAction(parse => run(new HostOptions(
            parse.GetValue(dataDir),
            parse.GetValue(screenshot),
            parse.GetValue(script),
            parse.GetValue(server),
            parse.GetValue(speed),
            parse.GetValue(noAds),
            parse.GetValue(window))));
        return root;
    }
}
