namespace Rollaroo.Desktop.Online;

/// <summary>
/// The room server as the game ships it, beside the game's own files: run by the dotnet host this game runs on, or
/// else by its own launcher (the game itself was started by its launcher, so the server's finds the runtime the same way).
/// </summary>
internal sealed record ServerProgram(string FileName, IReadOnlyList<string> Arguments)
{
    public const string AssemblyName = "Rollaroo.Server";

    /// <summary>The server beside the game, or null when it is not there.</summary>
    public static ServerProgram? BesideTheGame() => In(AppContext.BaseDirectory, Environment.ProcessPath);

    /// <summary>The server in <paramref name="folder"/>, for a game run by <paramref name="processPath"/>.</summary>
    public static ServerProgram? In(string folder, string? processPath)
    {
        var assembly = Path.Combine(folder, AssemblyName + ".dll");
        if (!File.Exists(assembly))
        {
            return null;
        }

        if (processPath is not null && Path.GetFileNameWithoutExtension(processPath) == "dotnet")
        {
            return new(processPath, [assembly]);
        }

        var launcher = Path.Combine(folder, OperatingSystem.IsWindows() ? AssemblyName + ".exe" : AssemblyName);
        return File.Exists(launcher) ? new(launcher, []) : new("dotnet", [assembly]);
    }
}
