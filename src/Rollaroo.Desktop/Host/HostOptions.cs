namespace Rollaroo.Desktop.Host;

/// <summary>What the command line asked of this run.</summary>
internal sealed record HostOptions(string? DataDirectory, string? ScreenshotFile, string? ScriptFile, string? ServerUrl, double Speed = 1, bool NoAds = false,
    string? WindowSize = null);
