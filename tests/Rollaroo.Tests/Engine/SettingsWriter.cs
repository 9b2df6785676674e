using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Rollaroo.Engine.Storage;

namespace Rollaroo.Tests.Engine;

/// <summary>A second game process in miniature: it saves settings into one folder as fast as it can until it is killed.</summary>
internal sealed class SettingsWriter : IDisposable
{
    public const string Verb = "save-settings-forever";
    public const string Started = "saving";

    // Large enough that a save takes a while, so a kill often lands inside one.
    private static readonly string Padding = new('x', 256 * 1024);

    private readonly Process _process;

    private SettingsWriter(Process process) => _process = process;

    /// <summary>The child's side: never returns.</summary>
    public static int Run(string folder)
    {
        var settings = new Settings(folder, NullLogger.Instance, () => DateTimeOffset.UnixEpoch, () => "writer");
        settings.SetString("Padding", Padding);
        settings.SetInt("Saves", 1);
        Console.WriteLine(Started);
        for (int save = 2; ; save++)
        {
            settings.SetInt("Saves", save);
        }
    }

    public static SettingsWriter Start(string folder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SettingsWriter).Assembly.Location);
        start.ArgumentList.Add(Verb);
        start.ArgumentList.Add(folder);
        return new SettingsWriter(Process.Start(start)!);
    }

    /// <summary>Returns once the writer has saved and is in its loop of saves.</summary>
    public async Task SavingAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        var line = await _process.StandardOutput.ReadLineAsync(cancel.Token);
        Assert.True(line == Started, "the writer did not start: " + (line ?? "no output, exit code " + ExitCode()));
    }

    /// <summary>SIGKILL on Unix: no handler, no flush, exactly a crash or a kill -9.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }

        _process.Dispose();
    }

    private string ExitCode() => _process.HasExited ? _process.ExitCode.ToString(CultureInfo.InvariantCulture) : "none yet";
}
