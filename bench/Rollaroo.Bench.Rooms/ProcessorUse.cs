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

    /// <summary>Processor seconds per wall-clock second of each process over the span from now, sampled at its ends.</summary>
    public static async Task<double[]> OverAsync(IReadOnlyList<int> processIds, TimeSpan span)
    {
        var before = processIds.Select(Seconds).ToArray();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await Task.Delay(span);
        var after = processIds.Select(Seconds).ToArray();
        return after.Zip(before, (a, b) => (a - b) / clock.Elapsed.TotalSeconds).ToArray();
    }
}
