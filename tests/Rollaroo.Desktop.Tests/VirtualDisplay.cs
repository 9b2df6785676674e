using System.Diagnostics;

namespace Rollaroo.Tests.Desktop;

/// <summary>An Xvfb server of our own on a free display number, shared by the window tests.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private readonly Process? _server;

    public VirtualDisplay()
    {
        if (Tools.Find("Xvfb") is not { } xvfb)
        {
            return;
        }

        // -displayfd picks a free display itself and writes its number once it accepts clients.
        _server = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp -noreset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, out int number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start within " + StartTimeout);
        }

        Name = ":" + number;
    }

    /// <summary>The DISPLAY value, such as ":3".</summary>
    public string Name { get; } = "";

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "window";
}
