using System.Diagnostics;

namespace Rollaroo.Tests.Desktop;

/// <summary>What the window tests do around a running game: wait for a file its script writes, and press the real window with xdotool.</summary>
internal static class WindowDriving
{
    private static readonly TimeSpan XdotoolPatience = TimeSpan.FromSeconds(30);

    /// <summary>Waits until <paramref name="path"/> exists; fails with what the game said when it does not appear within <paramref name="timeout"/>.</summary>
    public static async Task WaitForFileAsync(string path, GameProcess game, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        while (!File.Exists(path))
        {
            Assert.False(cancel.IsCancellationRequested, $"{path} did not appear; the game said:\n{game.Output}");
            await Task.Delay(50);
        }
    }

    /// <summary>Runs xdotool on <paramref name="display"/> and answers what it printed; fails when it fails or hangs.</summary>
    public static async Task<string> XdotoolAsync(string display, params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(XdotoolPatience);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            Assert.Fail("xdotool " + string.Join(' ', arguments) + " did not finish");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)}: {await errors}");
        return await output;
    }
}
