using System.Diagnostics;
using System.Globalization;
using Rollaroo.Bench.Hostile;
using Rollaroo.Server;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// "serve DATA HOST-ARGUMENTS...": the room server with its default budgets. "hostile ADDRESS SECONDS FILLERS": the hostile process.
// Otherwise: [--seconds S] [--heap-mib M] [--pace-ms P] [--filling-addresses F]; every address is loopback.
if (args is ["serve", var data, .. var hostArguments])
{
    await RoomServer.Build(["--Logging:LogLevel:Default=Warning", "--Records:DataDirectory=" + data, .. hostArguments]).RunAsync();
    return 0;
}

if (args is ["hostile", var address, var hostileSeconds, var fillers])
{
    var done = await HostileLoad.RunAsync(new Uri(address), TimeSpan.FromSeconds(int.Parse(hostileSeconds)), int.Parse(fillers));
    Console.WriteLine("result " + done.Save());
    return 0;
}

string Option(string name, string fallback) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault() ?? fallback;
var seconds = Math.Clamp(int.Parse(Option("--seconds", "60")), 10, 600);
var heapBudget = Math.Clamp(long.Parse(Option("--heap-mib", "1536")), 256, 65536) * 1024 * 1024;
var pace = TimeSpan.FromMilliseconds(Math.Clamp(int.Parse(Option("--pace-ms", "200")), 50, 5000));
var fillingAddresses = Math.Clamp(int.Parse(Option("--filling-addresses", "2")), 0, 100);

// The machine is split three ways, so the hostile process's spinning does not take the honest players' or the
// server's cores: the server gets the first third of the cores this run may use, the hostile process the last.
var cores = Enumerable.Range(0, 64).Where(c => (Process.GetCurrentProcess().ProcessorAffinity & (1L << c)) != 0).ToList();
long Mask(IEnumerable<int> some) => some.Aggregate(0L, (mask, core) => mask | (1L << core));
var third = Math.Max(1, cores.Count / 3);
var serverCores = Mask(cores.Take(third));
var hostileCores = Mask(cores.Skip(cores.Count - third));
Process.GetCurrentProcess().ProcessorAffinity = (nint)Mask(cores.Skip(third).Take(Math.Max(1, cores.Count - 2 * third)));

await using var server = await ServerChild.StartAsync(heapBudget, serverCores);
var idle = server.Memory().Now;
await using var match = await HonestMatch.StartAsync(server.Address);
using var stopMatch = new CancellationTokenSource();
var playing = match.PlayAsync(pace, stopMatch.Token);
await Task.Delay(TimeSpan.FromSeconds(3));
match.Measuring = true;

Console.Error.WriteLine($"room server at {server.Address}, heap budget {heapBudget >> 20} MiB; hostile load for {seconds} s ...");
var self = Environment.ProcessPath!;
var start = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
if (Path.GetFileNameWithoutExtension(self) == "dotnet")
{
    start.ArgumentList.Add(typeof(HostileLoad).Assembly.Location);
}

foreach (var argument in new[] { "hostile", server.Address.ToString(), seconds.ToString(CultureInfo.InvariantCulture), fillingAddresses.ToString(CultureInfo.InvariantCulture) })
{
    start.ArgumentList.Add(argument);
}

var cpuBefore = server.ProcessorTime;
var wall = Stopwatch.StartNew();
using var hostile = Process.Start(start)!;
hostile.ProcessorAffinity = (nint)hostileCores;
var result = hostile.StandardOutput.ReadLineAsync();
long busiest = 0;
while (!result.IsCompleted && !server.HasExited)
{
    busiest = Math.Max(busiest, server.Memory().Now);
    // The hostile process lets its thousands of connections go at its end; that is no longer the attack.
    match.Measuring = wall.Elapsed < TimeSpan.FromSeconds(seconds);
    await Task.WhenAny(result, Task.Delay(100));
}

match.Measuring = false;

var line = await result.WaitAsync(TimeSpan.FromMinutes(2));
var serverLoad = server.HasExited ? double.NaN : (server.ProcessorTime - cpuBefore).TotalSeconds / wall.Elapsed.TotalSeconds;
await hostile.WaitForExitAsync();
var survived = !server.HasExited && await server.AnswersAsync(TimeSpan.FromSeconds(5));
var peak = server.Memory().Peak;
stopMatch.Cancel();
await playing;
var counts = HostileCounts.Load(line?.StartsWith("result ", StringComparison.Ordinal) == true ? line["result ".Length..] : "");

Console.WriteLine($"server: {(survived ? "up and answering" : "DOWN")}; \"Out of memory.\": {(server.RanOutOfMemory ? "YES" : "never")}");
Console.WriteLine($"server memory: idle {idle >> 20} MiB, peak resident {peak >> 20} MiB (busiest sample {busiest >> 20} MiB), heap budget {heapBudget >> 20} MiB; "
    + $"processor {serverLoad:F2} cores under the load");
Console.WriteLine($"honest rolls: {match.Rolls} delivered, {match.Lost} lost, {match.Refusals.Count} honest calls refused"
    + (match.Refusals.Count == 0 ? "" : $" ({string.Join(", ", match.Refusals.Distinct())})")
    + $"; roll to the other device p50 {match.Percentile(50):F2} ms, p99 {match.Percentile(99):F2} ms, max {match.Max:F2} ms");
Console.WriteLine($"hostile connections: {counts.Opened} opened, refused {counts.RefusedByAddress} for their address (429), {counts.RefusedByServer} for the server (503), "
    + $"{counts.RefusedOtherwise} otherwise; {counts.ClosedByServer} held ones closed by the server");
Console.WriteLine($"flood: {counts.FloodCalls} calls written (the server reads some 100 of a connection's before it cuts it off), "
    + $"{counts.FloodCuts} flooding connections cut off");
Console.WriteLine($"caches: {counts.FillerConnections} fillers, {counts.Rooms} rooms, {counts.CachedEvents} cached 16 KiB events, "
    + $"{counts.CacheFull} cache-full and {counts.TooManyRooms} too-many-rooms refusals");
return survived && !server.RanOutOfMemory ? 0 : 1;
