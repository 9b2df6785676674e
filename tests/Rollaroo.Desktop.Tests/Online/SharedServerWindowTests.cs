using System.Net.Http.Json;

namespace Rollaroo.Tests.Desktop.Online;

/// <summary>
/// Two windows on one machine play online on the room server the first one started; the first one goes mid-match,
/// closed or killed, and the server with it does not: the other plays the match to its end.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SharedServerWindowTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(120);
    private static readonly Uri DefaultServer = GameProcess.LocalServer;

    // To a running online match of two: the Boost button shows only once the match has started.
    private static readonly string[] ToAnOnlineMatch =
    [
        "tap-text Play as Guest",
        "wait-for \"Play Online\" 20",
        "tap-text Play Online",
        "wait-for \"2 Players\" 20",
        "tap-text 2 Players",
        "wait-for Gameplay/Content/Undo 60",
    ];

    private readonly string _folder = Directory.CreateTempSubdirectory("rollaroo-shared-server-").FullName;

    private string Data => Path.Combine(_folder, "data");

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_window_that_started_the_server_goes_mid_match_and_the_other_plays_on_to_the_end(bool killed)
    {
        var inMatch = Path.Combine(_folder, "first-in-match.txt");
        var result = Path.Combine(_folder, "second-result.txt");
        using var first = Start("first.txt", [.. ToAnOnlineMatch, $"dump {inMatch}", killed ? "wait 600" : "quit"]);
        var server = await StartedServerAsync(first);

        using var second = Start("second.txt", [.. ToAnOnlineMatch, "play-until \"Home\" 90", $"dump {result}", "quit"]);
        if (killed)
        {
            await WaitForFileAsync(inMatch, first);
            first.Kill();
        }
        else
        {
            Assert.True(await first.ExitCodeAsync(RunTimeout) == 0, first.Output);
        }

        Assert.True(await second.ExitCodeAsync(RunTimeout) == 0, second.Output);
        Assert.True(File.Exists(inMatch), "the first window was in the match when it went:\n" + first.Output);
        Assert.Contains(File.ReadLines(result), line => line.StartsWith("Canvas/WinningScreen/Content/Result\t", StringComparison.Ordinal)
            && line.Contains("label=YOU WIN", StringComparison.Ordinal));
        Assert.Equal([server], StartedServers.Of(Data));
        Assert.True(await AnswersAsync(), "the server still answers");
    }

    private static Task WaitForFileAsync(string path, GameProcess game) => WindowDriving.WaitForFileAsync(path, game, RunTimeout);

    public void Dispose()
    {
        StartedServers.KillAll(Data);
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private GameProcess Start(string scriptName, string[] lines)
    {
        var script = Path.Combine(_folder, scriptName);
        File.WriteAllLines(script, lines);
        return GameProcess.Start(display.Name, Data, "software", "--script", script);
    }

    /// <summary>The server the first window starts for the data folder, once it answers.</summary>
    private async Task<int> StartedServerAsync(GameProcess game)
    {
        using var patience = new CancellationTokenSource(RunTimeout);
        while (StartedServers.Of(Data).Count != 1 || !await AnswersAsync())
        {
            Assert.False(patience.IsCancellationRequested, "no room server was started; the game said:\n" + game.Output);
            await Task.Delay(50);
        }

        return StartedServers.Of(Data).Single();
    }


    private static async Task<bool> AnswersAsync()
    {
        using var http = new HttpClient { BaseAddress = DefaultServer, Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            var health = await http.GetFromJsonAsync<Dictionary<string, object>>("health");
            return health?["status"].ToString() == "ok";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }
}
