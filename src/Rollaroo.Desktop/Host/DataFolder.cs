using static SDL.SDL3;

namespace Rollaroo.Desktop.Host;

/// <summary>Where the game keeps its files when no --data-dir is given: the platform's per-user folder for applications.</summary>
internal static class DataFolder
{
    public static string Default()
    {
        var path = SDL_GetPrefPath("Rollaroo", "Rollaroo");
        if (!string.IsNullOrEmpty(path))
        {
            return path;
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Rollaroo");
    }
}
