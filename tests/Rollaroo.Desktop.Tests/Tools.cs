namespace Rollaroo.Tests.Desktop;

/// <summary>Programs the window tests need from the machine, found on the PATH.</summary>
internal static class Tools
{
    public static string? Find(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}

/// <summary>A test that opens the real game window on a virtual display; skipped, saying why, where the display programs are missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools)
    {
        foreach (var tool in tools.Prepend("Xvfb"))
        {
            if (Tools.Find(tool) is null)
            {
                Skip = $"{tool} is not installed (apt-get install xvfb xdotool); the window cannot be tested here.";
                return;
            }
        }
    }
}

/// <summary>As <see cref="WindowFactAttribute"/>, for a table of cases.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] tools)
    {
        foreach (var tool in tools.Prepend("Xvfb"))
        {
            if (Tools.Find(tool) is null)
            {
                Skip = $"{tool} is not installed (apt-get install xvfb xdotool); the window cannot be tested here.";
                return;
            }
        }
    }
}
