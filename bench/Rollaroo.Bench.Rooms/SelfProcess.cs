/*
 * Relaunches the running program with its output streams redirected, which the caller must then
 * read, and its input redirected on request.
 */
using System.Diagnostics;

namespace Rollaroo.Bench.Rooms;

/// <summary>Starts this same program again with other arguments (a server, or a worker of the load).</summary>
internal static class SelfProcess
{
    public static Process Start(bool redirectInput, params string[] arguments)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
        };
        // Under the dotnet host the process path is the host itself, so the assembly has to come
        // first among the arguments.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(SelfProcess).Assembly.Location);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start)!;
    }
}
