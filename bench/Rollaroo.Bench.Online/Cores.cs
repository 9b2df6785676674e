using System.Globalization;
using System.Runtime.InteropServices;

namespace Rollaroo.Bench.Online;

/// <summary>
/// The processor cores this run may use (as taskset gave them), split between the room server and
/// the devices, so that the devices' busy threads do not slow the server down and the server's
/// processor time is its own. Linux only; elsewhere nothing is split.
/// </summary>
internal static partial class Cores
{
    /// <summary>The cores this process may run on, from /proc; empty when they cannot be read.</summary>
    public static List<int> Allowed()
    {
        const string Key = "Cpus_allowed_list:";
        if (!OperatingSystem.IsLinux())
        {
            return [];
        }

        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith(Key, StringComparison.Ordinal));
        if (line is null)
        {
            return [];
        }

        var cores = new List<int>();
        foreach (var part in line[Key.Length..].Trim().Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            int first = int.Parse(ends[0], CultureInfo.InvariantCulture);
            int last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            for (int core = first; core <= last && core < 1024; core++)
            {
                cores.Add(core);
            }
        }

        return cores;
    }

    /// <summary>The list as taskset reads it ("8,9,10").</summary>
    public static string List(IEnumerable<int> cores) => string.Join(',', cores);

    /// <summary>
    /// Keeps every thread of this process, and so every thread it makes from now on, to these cores.
    /// Done at start, before the matches' threads exist. False when a thread could not be moved.
    /// </summary>
    public static bool KeepThisProcessTo(IReadOnlyCollection<int> cores)
    {
        if (!OperatingSystem.IsLinux() || cores.Count == 0 || cores.Max() >= 64)
        {
            return false;
        }

        ulong mask = cores.Aggregate(0UL, (m, core) => m | (1UL << core));
        bool all = true;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            if (int.TryParse(Path.GetFileName(task), NumberStyles.None, CultureInfo.InvariantCulture, out int thread))
            {
                all &= SetAffinity(thread, sizeof(ulong), ref mask) == 0;
            }
        }

        return all;
    }

    [LibraryImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static partial int SetAffinity(int thread, nint size, ref ulong mask);
}
