namespace Rollaroo.Bench.Rooms;

/// <summary>Processor time of processes, from /proc: user and system, in seconds.</summary>
internal static class ProcessorUse
{
    private const double TicksPerSecond = 100;

    /// <summary>The process's processor seconds so far; 0 once it is gone.</summary>
    public static double Seconds(int processId)
    {
        try
        {
            // The command name in brackets may hold spaces: the fields are counted from after it.
            var stat = File.ReadAllText($"/proc/{processId}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / TicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Processor seconds per wall-clock second of each process over the span from now, sampled at its ends, and how
    /// many of the cores this process may run on were busy meanwhile, with whatever ran on them (other work too).
    /// </summary>
    public static async Task<(double[] Processes, double BusyCores, int Cores)> OverAsync(IReadOnlyList<int> processIds, TimeSpan span)
    {
        var cores = OwnCores();
        var before = processIds.Select(Seconds).ToArray();
        var busyBefore = BusySeconds(cores);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await Task.Delay(span);
        var after = processIds.Select(Seconds).ToArray();
        var busy = (BusySeconds(cores) - busyBefore) / clock.Elapsed.TotalSeconds;
        return (after.Zip(before, (a, b) => (a - b) / clock.Elapsed.TotalSeconds).ToArray(), busy, cores.Count);
    }

    /// <summary>The cores this process may run on (as taskset set them).</summary>
    private static HashSet<int> OwnCores() => File.ReadLines("/proc/self/status")
        .First(line => line.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))["Cpus_allowed_list:".Length..].Trim()
        .Split(',')
        .SelectMany(range => range.Split('-') is [var first, var last]
            ? Enumerable.Range(int.Parse(first), int.Parse(last) - int.Parse(first) + 1)
            : [int.Parse(range)])
        .ToHashSet();

    /// <summary>The seconds the cores spent on anything but idling, from /proc/stat.</summary>
    private static double BusySeconds(HashSet<int> cores) => File.ReadLines("/proc/stat")
        .Where(line => line.StartsWith("cpu", StringComparison.Ordinal) && char.IsDigit(line[3]))
        .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        .Where(fields => cores.Contains(int.Parse(fields[0][3..])))
        // user nice system idle iowait irq softirq steal: all but idle and iowait were busy.
        .Sum(fields => fields.Skip(1).Take(8).Select(long.Parse).Where((_, i) => i is not (3 or 4)).Sum()) / TicksPerSecond;
}
