using System.Diagnostics;

namespace Rollaroo.Tests.Desktop.Online;

/// <summary>
/// The room servers the game started for a data folder, found by the records folder on their command line, so a test
/// can kill them as a crash would and leaves none behind.
/// </summary>
internal static class StartedServers
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public static IReadOnlyList<int> Of(string dataFolder)
    {
        var records = "--Records:DataDirectory=" + Path.Combine(Path.GetFullPath(dataFolder), "server");
        var found = new List<int>();
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(folder), out int id) && IsRunning(id) && CommandLine(folder).Contains(records))
            {
                found.Add(id);
            }
        }

        return found;
    }

    /// <summary>Kills the process and waits until it is gone (or only a zombie of the test's own).</summary>
    public static void Kill(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            process.Kill();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Ended already.
        }

        using var patience = new CancellationTokenSource(Patience);
        while (IsRunning(processId))
        {
            Assert.False(patience.IsCancellationRequested, $"process {processId} still runs after its kill");
            Thread.Sleep(5);
        }
    }

    public static void KillAll(string dataFolder)
    {
        foreach (var id in Of(dataFolder))
        {
            Kill(id);
        }
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            // "pid (name) state ...": a zombie (Z) has ended, only its parent has not reaped it yet.
            var stat = File.ReadAllText($"/proc/{processId}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..][0] != 'Z';
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string[] CommandLine(string folder)
    {
        try
        {
            return File.ReadAllText(Path.Combine(folder, "cmdline")).Split('\0');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
