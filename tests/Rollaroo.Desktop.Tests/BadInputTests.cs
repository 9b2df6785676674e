using Rollaroo.Tests.Desktop.Online;

namespace Rollaroo.Tests.Desktop;

/// <summary>
/// What a careless or hostile user can hand the game on its command line or in a script: each ends the
/// run with one line saying what is wrong and exit code 2, never a stack trace or a hang. Most are
/// refused before a window opens; the script's own paths are refused at their line.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BadInputTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    private readonly string _folder = Directory.CreateTempSubdirectory("rollaroo-bad-input-").FullName;

    /// <summary>
    /// In every string, &lt;file&gt; is an existing file, &lt;folder&gt; an existing folder and &lt;big&gt; a script
    /// file over the size limit; a script, when given, is written to a file and passed with --script.
    /// </summary>
    public static TheoryData<string[], string[]?, string, int> Cases => new()
    {
        { ["--data-dir", "<file>"], null, "--data-dir '<file>' is a file, not a folder", 2 },
        { ["--data-dir", ""], null, "--data-dir is empty", 2 },
        { ["--data-dir", "<file>/saves"], null, "--data-dir '<file>/saves' cannot be made: '<file>' is a file", 2 },
        { ["--screenshot", "<folder>"], null, "--screenshot '<folder>' is a folder, not a file", 2 },
        { ["--screenshot", "<file>/shot.png"], null, "--screenshot '<file>/shot.png' cannot be written: '<file>' is a file", 2 },
        { ["--screenshot", "<folder>/shot.png"], ["quit"], "--script and --screenshot cannot be used together", 2 },
        { ["--server", "ftp://example.org"], null, "--server 'ftp://example.org' is not an http or https address such as http://HOST:5290", 2 },
        { ["--server", "example.org:5290"], null, "--server 'example.org:5290' is not an http or https address", 2 },
        { ["--server", "example.org:5290, ftp://example.org"], null, "--server 'example.org:5290, ftp://example.org' is not an http or https address", 2 },
        { ["--window", "wide"], null, "--window 'wide' is not a size such as 540x960 (WIDTHxHEIGHT in pixels)", 2 },
        { ["--window", "540x-960"], null, "--window '540x-960' is not a size such as 540x960", 2 },
        { ["--window", "300x420"], null, "--window '300x420' is smaller than the smallest window, 405x720", 2 },
        { ["--script", "<big>"], null, "--script '<big>' is over 4 MiB", 2 },
        { ["--script", "<folder>"], null, "--script '<folder>' cannot be read: it is a folder", 2 },
        { [], ["wait 1e308"], "script line 1: '1e308' seconds is more than a day", 2 },
        { [], ["wait 0.1", "screenshot <folder>"], "script line 2: '<folder>' is a folder, not a file", 2 },
        { [], ["dump <file>/tree.txt"], "script line 1: '<file>/tree.txt' cannot be written: '<file>' is a file", 2 },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public async Task Bad_input_ends_the_run_with_one_clear_line(string[] arguments, string[]? script, string message, int exitCode)
    {
        var file = Path.Combine(_folder, "file.txt");
        File.WriteAllText(file, "not a folder");
        var folder = Directory.CreateDirectory(Path.Combine(_folder, "folder")).FullName;
        var big = Path.Combine(_folder, "big.txt");
        string Fill(string text) => text.Replace("<file>", file).Replace("<folder>", folder).Replace("<big>", big);
        if (arguments.Contains("<big>"))
        {
            File.WriteAllText(big, string.Concat(Enumerable.Repeat("wait 0\n", 1024 * 1024)));
        }

        var all = arguments.Select(Fill).ToList();
        if (script is not null)
        {
            var path = Path.Combine(_folder, "script.txt");
            File.WriteAllLines(path, script.Select(Fill));
            all.AddRange(["--script", path]);
        }

        var dataDir = all.Contains("--data-dir") ? null : Path.Combine(_folder, "data");
        using var game = GameProcess.Start(display.Name, dataDir, null, [.. all]);

        Assert.Equal(exitCode, await game.ExitCodeAsync(RunTimeout));
        Assert.Contains(Fill(message), game.Output);
        Assert.DoesNotContain("Unhandled exception", game.Output);
        Assert.DoesNotContain("   at ", game.Output);
    }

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
}
