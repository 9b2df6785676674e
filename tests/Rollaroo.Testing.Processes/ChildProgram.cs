using System.Diagnostics;

namespace Rollaroo.Testing.Processes;

/// <summary>
/// A program to run as a child process: a built assembly run by the dotnet host, or this same program again
/// (a benchmark that starts its own server and workers), with its arguments.
/// </summary>
public sealed record ChildProgram(string FileName, IReadOnlyList<string> Arguments)
{
    /// <summary>The dotnet host that runs this process, so that a child runs on the same runtime.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>A built assembly, such as the server's dll beside the tests.</summary>
    public static ChildProgram Assembly(string path) =>
        File.Exists(path) ? new(DotnetHost, [path]) : throw new FileNotFoundException("The program to start is not built", path);

    /// <summary>This program again: its apphost, or the dotnet host and its entry assembly.</summary>
    public static ChildProgram ThisProgram()
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("This process has no path to start again.");
        return Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? new(self, [System.Reflection.Assembly.GetEntryAssembly()!.Location])
            : new(self, []);
    }

    /// <summary>The same program with more arguments after these.</summary>
    public ChildProgram With(params IEnumerable<string> arguments) => this with { Arguments = [.. Arguments, .. arguments] };

    /// <summary>The program run through another one that takes a command line last, such as <c>taskset -c 2,3</c>.</summary>
    public ChildProgram Through(string fileName, params IEnumerable<string> arguments) =>
        new(fileName, [.. arguments, FileName, .. Arguments]);

    /// <summary>Starts it with its output and error read by the caller, and its input too when asked.</summary>
    public Process Start(bool redirectInput = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(FileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
        };
        foreach (var argument in Arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        return Process.Start(start) ?? throw new InvalidOperationException("Could not start " + FileName);
    }
}
