using System.Globalization;
using Rollaroo.Bench.Rooms;
using Rollaroo.Server;
using Rollaroo.Testing.Processes;

// Numbers cross between processes as text, so both ends need the same decimal point; the two lines
// cover new threads and the current one.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// "serve rooms|bare HOST-ARGUMENTS..." and "worker ...": the child processes a load run starts itself; the rooms
// server takes the key that signs the clients' tokens as its "Auth:SigningKey" setting. Otherwise: [--rooms N]
// [--full-rooms N] [--seconds S] [--workers W] [--mode pace|full|both] [--before BENCH-DLL]; every address is loopback.
// --before runs another build's rooms server (its Rollaroo.Bench.Rooms.dll) in the same run, as "before".
if (args is ["serve", var serverKind, .. var hostArguments])
{
    // The raised limits keep the rooms server from throttling the load, which would measure its
    // limits instead of its speed.
    var app = serverKind == "bare"
        ? BareServer.Build(hostArguments)
        : RoomServer.Build(["--Logging:LogLevel:Default=Warning",
            "--Rooms:CallsPerSecond=1000000", "--Rooms:CallBurst=1000000", "--Rooms:OutboxCapacity=100000",
            // Every client is on this machine: its one address may hold and open as many connections as the server.
            "--Rooms:MaxConnections=1000000", "--Rooms:MaxConnectionsPerAddress=1000000", "--Rooms:ConnectionsPerSecond=1000000",
            "--Rooms:ConnectionBurst=1000000", "--Rooms:MaxRooms=1000000", .. hostArguments]);
    await app.RunAsync();
    return;
}

// "dice [DRAWS]": the room's dice draw alone, its figures per kind.
if (args is ["dice", .. var diceArguments])
{
    DiceDraws.Run(diceArguments is [var count] ? int.Parse(count) : 1_000_000);
    return;
}

if (args is ["worker", var workerKind, var workerPort, var workerKey, var firstRoom, var workerRooms, var workerSeconds, var pace])
{
    var result = await LoadWorker.RunAsync(workerKind, workerPort.Split(',').Select(int.Parse).ToList(), workerKey, int.Parse(firstRoom), int.Parse(workerRooms), int.Parse(workerSeconds),
        pace == "full", async () =>
        {
            Console.WriteLine("ready");
            await Console.In.ReadLineAsync();
        });
    Console.WriteLine($"result {result.Sent} {result.Received} {result.Failures} {result.Seconds} {result.Latencies}");
    return;
}

if (args is ["match-worker", var matchPorts, var matchKey, var firstMatch, var matchRooms, var turns, var turnMs, var deadline])
{
    await MatchWorker.RunAsync(matchPorts.Split(',').Select(int.Parse).ToList(), matchKey, int.Parse(firstMatch), int.Parse(matchRooms),
        new MatchSettings(int.Parse(turns), TimeSpan.FromMilliseconds(int.Parse(turnMs)), TimeSpan.FromSeconds(int.Parse(deadline))));
    return;
}

string Option(string name, string fallback) =>
    args.SkipWhile(a => a != name).Skip(1).FirstOrDefault() ?? fallback;

// "scale [--nodes 1,2,3] [--from R] [--step R] [--max R] [--seconds S] [--workers W] [--repeat N]": rooms at match pace
// on clusters of each node count, stepped up while the p99 stays under 100 ms.
if (args is ["scale", ..])
{
    await ScaleOut.RunAsync(Option("--nodes", "1,2,3").Split(',').Select(int.Parse).ToList(), int.Parse(Option("--from", "1000")),
        Math.Max(1, int.Parse(Option("--step", "1000"))), int.Parse(Option("--max", "10000")), Math.Clamp(int.Parse(Option("--seconds", "20")), 4, 600),
        Math.Clamp(int.Parse(Option("--workers", "6")), 1, 64), Math.Clamp(int.Parse(Option("--repeat", "2")), 1, 10));
    return;
}

// "nodeloss [--nodes 3] [--rooms 2000] [--workers 6] [--turns 200] [--turn-ms 250] [--kill-after 20] [--kill N] [--no-kill]":
// matches in play over a cluster, one node killed while they play: node N by port order from 0, or the one that made the
// most rooms; with --no-kill none, for the same figures without a loss.
if (args is ["nodeloss", ..])
{
    var turnCount = Math.Clamp(int.Parse(Option("--turns", "200")), 4, 100_000);
    var turnTime = TimeSpan.FromMilliseconds(Math.Clamp(int.Parse(Option("--turn-ms", "250")), 10, 60_000));
    var nodeCount = Math.Clamp(int.Parse(Option("--nodes", "3")), args.Contains("--no-kill") ? 1 : 2, 16);
    await NodeLoss.RunAsync(nodeCount, int.Parse(Option("--rooms", "2000")), Math.Clamp(int.Parse(Option("--workers", "6")), 1, 64),
        new MatchSettings(turnCount, turnTime, turnTime * turnCount + TimeSpan.FromMinutes(3)),
        args.Contains("--no-kill") ? null : TimeSpan.FromSeconds(double.Parse(Option("--kill-after", "20"))), Math.Clamp(int.Parse(Option("--kill", "-1")), -1, nodeCount - 1));
    return;
}

var rooms = int.Parse(Option("--rooms", "500"));
var fullRooms = int.Parse(Option("--full-rooms", Math.Min(rooms, 250).ToString()));
var seconds = Math.Clamp(int.Parse(Option("--seconds", "20")), 1, 600);
var workers = Math.Clamp(int.Parse(Option("--workers", "4")), 1, 64);
var mode = Option("--mode", "both");
var before = Option("--before", "");
var kinds = before.Length > 0 ? new[] { "bare", "before", "rooms" } : ["bare", "rooms"];

var results = new List<LoadResult>();
foreach (var fullSpeed in new[] { false, true }.Where(f => mode == "both" || (mode == "full") == f))
{
    foreach (var kind in kinds)
    {
        var settings = new LoadSettings(fullSpeed ? fullRooms : rooms, seconds, fullSpeed, workers);
        Console.Error.WriteLine($"{kind}, {(fullSpeed ? "full speed" : "1 event/s")}, {settings.Rooms} rooms over {workers} workers ...");
        results.Add(await LoadRun.RunAsync(kind, settings, kind == "before" ? ChildProgram.Assembly(before) : null));
    }
}

Console.WriteLine($"{"server",-6} {"mode",-11} {"conns",6} {"events/s",10} {"p50 ms",7} {"p99 ms",7} {"peak MiB",9} {"KiB/conn",9} {"sent",9} {"received",9} {"fail",5}");
foreach (var r in results)
{
    Console.WriteLine($"{r.Server,-6} {r.Mode,-11} {r.Connections,6} {r.EventsPerSecond,10:F0} {r.P50,7:F2} {r.P99,7:F2} {r.PeakMemory / 1048576.0,9:F0} {r.MemoryPerConnection / 1024.0,9:F1} {r.Sent,9} {r.Received,9} {r.Failures,5}");
}

foreach (var pair in results.Where(r => r.Server == "rooms").Select(r => (Rooms: r, Bare: results.First(b => b.Server == "bare" && b.Mode == r.Mode))))
{
    Console.WriteLine($"{pair.Rooms.Mode}: rooms hub throughput {pair.Rooms.EventsPerSecond / pair.Bare.EventsPerSecond:F2} x the bare hub's");
    if (results.FirstOrDefault(b => b.Server == "before" && b.Mode == pair.Rooms.Mode) is { } old)
    {
        Console.WriteLine($"{pair.Rooms.Mode}: rooms {pair.Rooms.EventsPerSecond / old.EventsPerSecond:F2} x the events/s of before, p99 {pair.Rooms.P99 / old.P99:F2} x");
    }
}
