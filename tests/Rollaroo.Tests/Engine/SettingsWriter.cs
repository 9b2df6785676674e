using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Rollaroo.Engine.Storage;

namespace Rollaroo.Tests.Engine;

/// <summary>
/// A second game process in miniature: it saves settings into one folder as fast as it can until it
/// is killed, or sets keys of its own once told to go and exits.
/// </summary>
internal sealed class SettingsWriter : IDisposable
{
    public const string Verb = "save-settings-forever";
    public const string KeysVerb = "set-settings-keys";
    public const string Started = "saving";
    public const int KeyCount = 40;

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

    /// <summary>
    /// The child's side: loads the settings, waits for a line on its input, then sets <paramref name="count"/> keys
    /// named by <paramref name="prefix"/>, one save each, and tries again until none is left waiting, as the world's
    /// frames do. A save waits <paramref name="lockPatience"/> for the other's lock (by default as long as the game's).
    /// </summary>
    public static int RunKeys(string folder, string prefix, int count = KeyCount, TimeSpan? lockPatience = null)
    {
        var settings = new Settings(folder, NullLogger.Instance, () => DateTimeOffset.UnixEpoch, () => "writer", lockPatience);
        Console.WriteLine(Started);
        Console.ReadLine();
        for (int key = 0; key < count; key++)
        {
            settings.SetInt(prefix + key.ToString(CultureInfo.InvariantCulture), key);
        }

        while (settings.HasDeferredChanges)
        {
            Thread.Sleep(1);
            settings.RetryDeferred();
        }

        return 0;
    }

    public static SettingsWriter Start(string folder) => Start(Verb, folder);

    public static SettingsWriter StartKeys(string folder, string prefix) => Start(KeysVerb, folder, prefix);

    /// <summary>A keys writer of <paramref name="count"/> keys whose saves wait <paramref name="lockPatience"/> for the lock.</summary>
    public static SettingsWriter StartKeys(string folder, string prefix, int count, TimeSpan lockPatience) =>
        Start(KeysVerb, folder, prefix, count.ToString(CultureInfo.InvariantCulture),
            ((int)lockPatience.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));

    private static SettingsWriter Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SettingsWriter).Assembly.Location);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return new SettingsWriter(Process.Start(start)!);
    }

    /// <summary>Returns once the writer has saved and is in its loop of saves.</summary>
    public async Task SavingAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        var line = await _process.StandardOutput.ReadLineAsync(cancel.Token);
        Assert.True(line == Started, "the writer did not start: " + (line ?? "no output, exit code " + ExitCode()));
    }

    /// <summary>Lets a keys writer go ahead.</summary>
    public void Go() => _process.StandardInput.WriteLine("go");

    /// <summary>The writer's exit code once it has finished; fails the test if it is still running after the timeout.</summary>
    public async Task<int> ExitCodeAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        await _process.WaitForExitAsync(cancel.Token);
        return _process.ExitCode;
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
