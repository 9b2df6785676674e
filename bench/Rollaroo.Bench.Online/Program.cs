using System.Diagnostics;
using System.Globalization;
using Rollaroo.Bench.Online;
using Rollaroo.Server;

// The default covers threads started later, such as the workers; the current thread needs its own
// assignment.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// "server HOST-ARGUMENTS...": the room server, which a run starts as its own child process on loopback. It
// runs until its standard input closes (the run ends, however it ends), and answers "stats" with its
// garbage collections.
if (args is ["server", .. var hostArguments])
{
    // Records of its own for each run: the devices' identifiers come from their seeds, their secrets do not.
    var data = Directory.CreateTempSubdirectory("rollaroo-bench-online-");
    var app = RoomServer.Build(["--Logging:LogLevel:Default=Warning", "--Records:DataDirectory=" + data.FullName,
        "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Warning",
        // The devices' clocks run many times faster than a person plays: the call limit is raised to match. Every
        // device connects from this one machine, so the limits of one address are the server's own.
        "--Rooms:CallsPerSecond=100000", "--Rooms:CallBurst=100000", .. RoomServerSettings.OneMachine, .. hostArguments]);
    await app.StartAsync();
    using var serverPauses = new GcPauses();
    // A closed input reads as null and ends the loop; so does the thousandth line, whatever it
    // says.
    for (int line = 0; line < 1000 && await Console.In.ReadLineAsync() is { } command; line++)
    {
        if (command == "stats")
        {
            // ServerProcess picks this answer out of the server's output by the "gc " prefix, so
            // both ends must change together.
            Console.WriteLine("gc " + serverPauses.Summary());
        }
    }

    await app.StopAsync();
    await app.DisposeAsync();
    // The records go last, once the host that was pointed at them has stopped and been disposed.
    data.Delete(recursive: true);
    return 0;
}

string Option(string name, string fallback) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault() ?? fallback;

// "cuts N": N matches at once, two and four seats in turn, and each device's connection cut once during its match; the run
// ends when they are over (or its minutes are up).
bool cuts = args is ["cuts", ..];
int cutMatches = cuts ? Math.Clamp(int.Parse(args is [_, var count, ..] && !count.StartsWith("--", StringComparison.Ordinal) ? count : "200",
    CultureInfo.InvariantCulture), 1, 2000) : 0;
var cutLength = TimeSpan.FromSeconds(Math.Clamp(double.Parse(Option("--cut-seconds", "5"), CultureInfo.InvariantCulture), 0.1, 600));
int cutSeed = int.Parse(Option("--seed", "1"), CultureInfo.InvariantCulture);
bool debugLog = args.Contains("--debug-log");
int matchSlots = cuts ? cutMatches : Math.Clamp(int.Parse(Option("--matches", "50"), CultureInfo.InvariantCulture), 1, 2000);
double minutes = Math.Clamp(double.Parse(Option("--minutes", cuts ? "30" : "2"), CultureInfo.InvariantCulture), 0.1, 60);
var maxDelay = TimeSpan.FromMilliseconds(Math.Clamp(double.Parse(Option("--delay-ms", "0"), CultureInfo.InvariantCulture), 0, 10_000));
// A cut lasts so long on the devices' clocks; with clocks at most 10 times real time it is half a second to the server, whose
// answers then take tens of milliseconds of play, as on a phone's network, not seconds.
double speed = Math.Clamp(double.Parse(Option("--speed", cuts ? "10" : "0"), CultureInfo.InvariantCulture), 0, 1_000_000);
var patience = TimeSpan.FromSeconds(Math.Clamp(double.Parse(Option("--stall-seconds", "60"), CultureInfo.InvariantCulture), 1, 600));

// The server gets the last third of the cores this run may use, the devices the rest (--server-cores 0: no split).
var allowed = Cores.Allowed();
// With 8 allowed cores the default is 8 / 3 = 2 for the server, leaving 6 for the devices; with 2
// cores the lower bound of 1 applies.
int serverCoreCount = Math.Clamp(int.Parse(Option("--server-cores", Math.Max(1, allowed.Count / 3).ToString(CultureInfo.InvariantCulture)),
    CultureInfo.InvariantCulture), 0, 1024);
List<int> serverCores = [], deviceCores = [];
// At least one core must remain for the devices, otherwise both lists stay empty, which means no
// split.
if (serverCoreCount > 0 && allowed.Count > serverCoreCount)
{
    serverCores = allowed[^serverCoreCount..];
    deviceCores = allowed[..^serverCoreCount];
    if (!Cores.KeepThisProcessTo(deviceCores))
    {
        Console.Error.WriteLine("could not keep the devices to their cores; the server and the devices share them all");
        serverCores = deviceCores = [];
    }
}

int coresForDevices = deviceCores.Count > 0 ? deviceCores.Count : Environment.ProcessorCount;
int workers = Math.Clamp(int.Parse(Option("--workers", Math.Max(1, coresForDevices - 1).ToString(CultureInfo.InvariantCulture)),
    CultureInfo.InvariantCulture), 1, 256);
// No more workers than matches, so each worker has at least one slot.
workers = Math.Min(workers, matchSlots);

await using var server = await BenchServer.StartAsync(serverCores);
Console.Error.WriteLine($"room server at {server.Address} on cores [{Cores.List(serverCores)}], devices on [{Cores.List(deviceCores)}]; "
    + (cuts ? $"{matchSlots} concurrent matches of 2 and 4 devices, each device cut off once for {cutLength.TotalSeconds:F0} s of its clock, "
        + $"on {workers} threads, for at most {minutes} min"
        : $"{matchSlots} concurrent matches of 4 devices on {workers} threads for {minutes} min")
    + (maxDelay > TimeSpan.Zero ? $", each message to a device delayed 0-{maxDelay.TotalMilliseconds:F0} ms" : "") + " ...");

var findings = new Findings();
var matchmaking = new Matchmaking();
int nextMatch = 0;
OnlineMatch? NewMatch()
{
    int number = Interlocked.Increment(ref nextMatch);
    if (!cuts)
    {
        return new(number, server.Address, matchmaking, findings, patience, maxDelay, speed, debugLog: debugLog);
    }

    // Two seats and four in turn; a match of two lasts about half the turns of one of four, and every cut is to come in its first part.
    int seats = number % 2 == 0 ? 2 : 4;
    return number > cutMatches ? null
        : new(number, server.Address, matchmaking, findings, patience, maxDelay, speed, seats, new CutPlan(cutSeed, number, seats, seats * 15, cutLength), debugLog);
}

using var ownPauses = new GcPauses();
var self = Process.GetCurrentProcess();
var wall = Stopwatch.StartNew();
// Processor time spent before this point, on start-up, is subtracted from both totals.
var serverCpuBefore = server.ProcessorTime;
var ownCpuBefore = self.TotalProcessorTime;
long deadline = Stopwatch.GetTimestamp() + (long)(minutes * 60 * Stopwatch.Frequency);
// The remainder goes to the first workers: 50 matches on 7 workers make 8 for worker 0 and 7 for
// each other.
var pool = Enumerable.Range(0, workers)
    .Select(w => new MatchWorker(w, matchSlots / workers + (w < matchSlots % workers ? 1 : 0), NewMatch, findings, deadline))
    .ToList();
pool.ForEach(w => w.Start());

// A line every 10 s so that a long run shows it is alive.
for (int tick = 0; tick < 100_000 && !pool.All(w => w.Join(TimeSpan.Zero)); tick++)
{
    // With 25 s left this sleeps 10, 10 and about 5 s. Past the deadline the remainder is negative
    // and the 50 ms floor applies, so the end of the last worker is noticed soon.
    Thread.Sleep(TimeSpan.FromSeconds(Math.Min(10, Math.Max(0.05, (deadline - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency))));
    Console.Error.WriteLine($"  {wall.Elapsed.TotalSeconds,5:F0} s: {findings.Completed} matches completed, {findings.RollLatency.Count} rolls, "
        + $"{findings.Troubled} troubled, p99 {findings.RollLatency.PercentileMilliseconds(99):F1} ms");
}

// Taken before the GC query and the closing of connections, so that neither lowers the rates.
var elapsed = wall.Elapsed;
var serverCpu = server.ProcessorTime - serverCpuBefore;
// Process caches what it has read; without this the second reading could repeat the first.
self.Refresh();
var ownCpu = self.TotalProcessorTime - ownCpuBefore;
long serverPeak = server.PeakMemory;
long ownPeak = BenchServer.PeakResidentMemory(Environment.ProcessId);
string serverGc = await server.GcSummaryAsync();
string ownGc = ownPauses.Summary();

// Let the devices' connections close before the server goes, for a tidy end (bounded).
var closing = Task.WhenAll(pool.SelectMany(w => w.Closing));
// WhenAny does not rethrow, so a connection that fails to close cannot cost the run its report.
await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(30)));

var latency = findings.RollLatency;
Console.WriteLine();
Console.WriteLine($"concurrent matches      {matchSlots} ({(cuts ? "2 and 4" : "4")} devices each, {workers} threads, {elapsed.TotalMinutes:F2} min; "
    + (maxDelay > TimeSpan.Zero ? $"messages to each device delayed 0-{maxDelay.TotalMilliseconds:F0} ms; " : "")
    + (speed > 0 ? $"clocks at most {speed:F0}x real time; " : "")
    + (serverCores.Count > 0 ? $"server on cores {Cores.List(serverCores)}, devices on {Cores.List(deviceCores)})" : "server and devices share the cores)"));
Console.WriteLine($"matches completed       {findings.Completed} of {findings.Started} started: {findings.Completed / elapsed.TotalMinutes:F1} a minute");
Console.WriteLine($"desynchronised matches  {findings.Troubled} (boards disagree: {findings.Desynchronised}, stalled over {patience.TotalSeconds:F0} s: {findings.Stalled})");
Console.WriteLine($"other problems          rooms shared between matches {findings.MixedRooms}, results disagree {findings.ResultsDisagree}, "
    + $"rolls not applied everywhere {findings.RollsNotEverywhere}, device errors logged {findings.DeviceErrors}");
Console.WriteLine($"timed out of matches    {findings.TimedOut} devices (three time-outs of their player; the others play on)");
if (cuts)
{
    var gap = findings.LongestTurnGap;
    Console.WriteLine($"cuts                    {findings.Cuts} connections cut for {cutLength.TotalSeconds:F0} s (of {cutMatches / 2 * 2 + (cutMatches - cutMatches / 2) * 4} devices), "
        + $"{findings.Rejoins} back in their seats, {findings.SeatsLost} seats lost");
    Console.WriteLine($"longest without a turn  {gap.Play.TotalSeconds:F1} s of the devices' clocks ({gap.PlayWhere}); "
        + $"{gap.Wall.TotalSeconds:F2} s of wall clock ({gap.WallWhere})");
    Console.WriteLine($"wall time               {elapsed.TotalMinutes:F2} min");
}

Console.WriteLine($"server                  {serverCpu.TotalSeconds / elapsed.TotalSeconds:F2} CPU s/s, peak {serverPeak / 1048576.0:F0} MiB resident");
Console.WriteLine($"devices (this process)  {ownCpu.TotalSeconds / elapsed.TotalSeconds:F2} CPU s/s, peak {ownPeak / 1048576.0:F0} MiB resident, "
    + $"{pool.Sum(w => w.Frames) / elapsed.TotalSeconds:F0} device frames/s");
Console.WriteLine($"server GC               {serverGc}");
Console.WriteLine($"devices GC              {ownGc}");
Console.WriteLine($"roll to every device    {latency.Count} rolls: p50 {latency.PercentileMilliseconds(50):F2} ms, p99 {latency.PercentileMilliseconds(99):F2} ms, "
    + $"max {latency.MaxMilliseconds:F2} ms, over 100 ms {latency.CountAbove(TimeSpan.FromMilliseconds(100))}");
foreach (var note in findings.Notes)
{
    Console.WriteLine();
    Console.WriteLine(note);
}

return findings.Troubled == 0 && (!cuts || findings.Completed == cutMatches) ? 0 : 1;
