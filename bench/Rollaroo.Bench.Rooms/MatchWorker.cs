using System.Diagnostics;
using Rollaroo.Server.Auth;

namespace Rollaroo.Bench.Rooms;

/// <summary>
/// A worker of the node-loss run, in its own process: it seats its share of the matches (four devices each, round the
/// nodes), says "ready", begins them on "go", notes the moment of the kill on "kill", and once every match is over
/// (or given up, or past the deadline) prints one "match" line of counts and figures. Each fault it sees goes to its
/// error output as it happens, the first ones only.
/// </summary>
internal static class MatchWorker
{
    private const int ConnectConcurrency = 100;
    private const int AnomaliesShown = 30;

    public static async Task RunAsync(IReadOnlyList<int> ports, string signingKey, int firstRoom, int rooms, MatchSettings settings)
    {
        var signer = new TokenSigner(signingKey, TimeProvider.System, TimeSpan.FromHours(1));
        var clock = Stopwatch.StartNew();
        var anomalies = 0;
        var afterKill = 0;
        TimeSpan? killedAt = null;
        // The first faults before the kill, and the first after it.
        void Anomaly(string text)
        {
            var shown = killedAt is null ? Interlocked.Increment(ref anomalies) : Interlocked.Increment(ref afterKill);
            if (shown <= AnomaliesShown)
            {
                Console.Error.WriteLine($"{clock.Elapsed.TotalSeconds:F1} s{(killedAt is { } kill ? $" ({(clock.Elapsed - kill).TotalSeconds:F1} s after the kill)" : "")}: {text}");
            }
        }

        var matches = Enumerable.Range(firstRoom, rooms).Select(r => new MatchRoom($"match-{r}")).ToList();
        var devices = matches.SelectMany((room, r) => Enumerable.Range(0, LoadWorker.PlayersPerRoom)
            .Select(seat => new MatchDevice((firstRoom + r) * LoadWorker.PlayersPerRoom + seat, room, ports, signer, clock, settings, Anomaly))).ToList();
        using var gate = new SemaphoreSlim(ConnectConcurrency);
        async Task ConnectAsync(MatchDevice device)
        {
            await gate.WaitAsync();
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                await device.ConnectAsync(timeout.Token);
            }
            finally
            {
                gate.Release();
            }
        }

        await Task.WhenAll(devices.Where(d => d.Seat == 0).Select(ConnectAsync));
        await Task.WhenAll(devices.Where(d => d.Seat != 0).Select(ConnectAsync));
        Console.WriteLine("ready");
        await Console.In.ReadLineAsync();

        // The matches begin spread over a turn's time, as players' rolls are.
        clock.Restart();
        for (var i = 0; i < devices.Count; i++)
        {
            devices[i].Begin(settings.TurnTime * (i / LoadWorker.PlayersPerRoom % 100) / 100);
        }

        _ = Task.Run(async () =>
        {
            if (await Console.In.ReadLineAsync() == "kill")
            {
                killedAt = clock.Elapsed;
                foreach (var room in devices.GroupBy(d => d.Room))
                {
                    room.Key.TurnAtKill = room.Max(d => d.Seen);
                }

                devices.ForEach(d => d.KillSeen());
            }
        });

        while (clock.Elapsed < settings.Deadline && !devices.All(d => d.Finished || d.GaveUp))
        {
            await Task.Delay(TimeSpan.FromMilliseconds(200));
        }

        var ended = clock.Elapsed;
        await Task.WhenAll(devices.Select(d => d.StopAsync())).WaitAsync(TimeSpan.FromMinutes(2));
        var byRoom = devices.GroupBy(d => d.Room).ToList();
        var troubled = byRoom.Count(g => g.Any(d => d.Duplicates + d.Skipped + d.Late > 0));
        var backTimes = killedAt is { } kill
            ? byRoom.Where(g => g.All(d => d.BackAt is not null || d.GaveUp)).Select(g => (g.Max(d => d.BackAt ?? kill) - kill).TotalSeconds).ToList()
            : [];
        Console.WriteLine(string.Join(' ', "match",
            $"rooms={byRoom.Count}",
            $"finished={byRoom.Count(g => g.All(d => d.Finished))}",
            $"troubled={troubled}",
            $"gaveUp={devices.Count(d => d.GaveUp)}",
            $"duplicates={devices.Sum(d => d.Duplicates)}",
            $"retryDuplicates={devices.Sum(d => d.RetryDuplicates)}",
            $"skipped={devices.Sum(d => d.Skipped)}",
            $"skippedBeforeKill={devices.Sum(d => d.SkippedBeforeKill)}",
            $"skippedFromCache={devices.Sum(d => d.SkippedFromCache)}",
            $"late={devices.Sum(d => d.Late)}",
            $"lateBeforeKill={devices.Sum(d => d.LateBeforeKill)}",
            $"rejoins={devices.Sum(d => d.Rejoins)}",
            $"failedRaises={devices.Sum(d => d.FailedRaises)}",
            $"stallMax={devices.Max(d => d.LongestStall).TotalSeconds:F3}",
            $"stallBeforeKill={devices.Max(d => d.LongestStallBeforeKill).TotalSeconds:F3}",
            $"back={backTimes.Count}",
            $"backMax={(backTimes.Count > 0 ? backTimes.Max() : double.NaN):F3}",
            $"backMedian={(backTimes.Count > 0 ? backTimes.Order().ElementAt(backTimes.Count / 2) : double.NaN):F3}",
            $"seconds={ended.TotalSeconds:F1}",
            $"anomalies={anomalies + afterKill}"));
    }
}
