using Rollaroo.Desktop.Online;
using Rollaroo.Desktop.UserInput;
using Rollaroo.Engine.Storage;

namespace Rollaroo.Desktop.Host;

/// <summary>
/// The command line's values checked before a window opens, so a mistyped option ends in one line
/// that says what is wrong instead of an exception halfway into the run.
/// </summary>
internal static class OptionChecks
{
    public const double MaxSpeed = 100;

    /// <summary>What is wrong with the options, as one line, or null when the game can start.</summary>
    public static string? Problem(HostOptions options)
    {
        // The screenshot is taken at a fixed frame and ends the run, which would cut a script short.
        if (options.ScriptFile is not null && options.ScreenshotFile is not null)
        {
            return "--script and --screenshot cannot be used together: take the picture with the script's 'screenshot' command";
        }

        if (!(options.Speed is > 0 and <= MaxSpeed))
        {
            return $"--speed {Printable.Of(options.Speed.ToString(System.Globalization.CultureInfo.InvariantCulture))} is not a factor above 0 and at most {MaxSpeed}";
        }

        if (options.WindowSize is { } window && WindowSizing.Problem(window) is { } windowProblem)
        {
            return $"--window {Printable.Quoted(window)} {windowProblem}";
        }

        if (options.DataDirectory is { } folder && DataFolderProblem(folder) is { } dataProblem)
        {
            return "--data-dir " + dataProblem;
        }

        if (options.ServerUrl is { } server && ServerOption.Problem(server) is { } serverProblem)
        {
            return "--server " + serverProblem;
        }

        if (options.ScreenshotFile is { } screenshot && OutputFile.Problem(screenshot) is { } screenshotProblem)
        {
            return "--screenshot " + screenshotProblem;
        }

        return null;
    }

    private static string? DataFolderProblem(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            return "is empty: name a folder";
        }

        try
        {
            if (File.Exists(folder))
            {
                return $"{Printable.Quoted(folder)} is a file, not a folder";
            }

            if (OutputFile.FileInTheWay(folder) is { } file)
            {
                return $"{Printable.Quoted(folder)} cannot be made: {Printable.Quoted(file)} is a file, not a folder";
            }

            Directory.CreateDirectory(folder);

            // Settings are saved through a file written beside them; a folder that takes no new file would lose every change.
            var probe = Path.Combine(folder, "." + Settings.FileName + "." + Environment.ProcessId + ".probe");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{Printable.Quoted(folder)} cannot be used as a folder: {Printable.Of(e.Message)}";
        }
    }
}
